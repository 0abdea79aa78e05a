using System.Xml.Linq;
using Myra.Graphics2D.UI;
using Zodiac.Desktop.Screen;
using Zodiac.DevTools;
using Zodiac.Wheels;

namespace Zodiac.Desktop.Tests;

/// <summary>The pinned toolkit and engine as the app uses them: literal and rich text, the screen's
/// signature, input and drawing apart, the sprite shader of the opaque copies.</summary>
public class ToolkitTests
{
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a/n b /c[red]x", "a//n b //c[red]x")]
    public void Literal_text_escapes_the_toolkit_command_character(string text, string shown) =>
        Assert.Equal(shown, ToolkitMarkup.Literal(text));

    [Fact]
    public void Rich_text_turns_bold_markup_into_a_font_switch_and_keeps_slashes_literal() =>
        Assert.Equal("/f[bold:24]A//B/fd and 1//2", ToolkitMarkup.Rich("**A/B** and 1/2", 24));

    private const string SmallLayout = """
        <Project>
          <Panel Id="root">
            <Label Id="title" Text="Horoscope" />
            <Panel Id="page">
              <Label Id="inner" Text="one" />
            </Panel>
            <ScrollViewer Id="scroll" Width="100" Height="50">
              <Label Id="long" Text="a long text" Height="400" />
            </ScrollViewer>
            <Button Id="button"><Label Id="caption" Text="Go" /></Button>
            <Panel Id="card">
              <VerticalStackPanel>
                <HorizontalStackPanel><Label Id="stacked" Text="today" /></HorizontalStackPanel>
              </VerticalStackPanel>
            </Panel>
          </Panel>
        </Project>
        """;

    public static TheoryData<string, bool> ScreenChanges => new()
    {
        { "nothing", false },
        { "title text", true },
        { "caption text", true },
        { "title hidden", true },
        { "button disabled", true },
        { "page faded", true },
        { "button grown", true },
        { "text in a hidden page", false },
        { "scrolled", true },
        { "text in stacked panels", true },
    };

    [Theory]
    [MemberData(nameof(ScreenChanges))]
    public void The_screen_signature_changes_exactly_when_what_is_shown_changes(string change, bool differs)
    {
        var root = ScreenStyling.LoadWidgets(SmallLayout, TestFolders.Assets()).Root;
        Widget W(string id) => root.FindChildById(id)!;
        if (change == "text in a hidden page")
        {
            W("page").Visible = false;
        }

        var before = ScreenSignature.Of(root);
        switch (change)
        {
            case "title text": ((Label)W("title")).Text = "Horoscope of the day"; break;
            case "caption text": ((Label)W("caption")).Text = "Stop"; break;
            case "title hidden": W("title").Visible = false; break;
            case "button disabled": W("button").Enabled = false; break;
            case "page faded": W("page").Opacity = 0.5f; break;
            case "button grown": W("button").Scale = new Microsoft.Xna.Framework.Vector2(1.1f); break;
            case "text in a hidden page": ((Label)W("inner")).Text = "two"; break;
            case "scrolled": ((ScrollViewer)W("scroll")).ScrollPosition = new Microsoft.Xna.Framework.Point(0, 10); break;
            case "text in stacked panels": ((Label)W("stacked")).Text = "tomorrow"; break;
        }

        Assert.Equal(differs, ScreenSignature.Of(root) != before);
    }

    [Fact]
    public void The_pinned_toolkit_lets_input_and_drawing_run_apart()
    {
        // Without the split the window still works, but draws every frame; an upgrade of the
        // toolkit that moves its input steps is caught here.
        Assert.True(ToolkitFrame.StepsFound);
    }

    [Fact]
    public void The_pinned_engine_s_sprite_shader_loses_only_its_colour_multiply_for_opaque_copies()
    {
        // Without it the copies go through the ordinary sprite shader (the same pixels, more work
        // per pixel); an upgrade of the engine that rewrites its sprite shader is caught here.
        var shader = OpaqueCopy.TexelOnlyShader();
        Assert.NotNull(shader);
        var text = System.Text.Encoding.ASCII.GetString(shader);
        Assert.DoesNotContain("ps_r0 * ps_v0", text);
        Assert.Contains("ps_r0 = texture2D(ps_s0, ps_t0.xy);", text);
        Assert.Contains("ps_oC0 = ps_r0;", text);
        Assert.Contains("vs_oT0.xy = vs_v2.xy;", text); // the vertex shader is the sprite one
    }
}
