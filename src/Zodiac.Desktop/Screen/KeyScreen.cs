using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;
using Zodiac.Desktop.Input;
using Zodiac.Host.Keys;
using Zodiac.Platform;

namespace Zodiac.Desktop.Screen;

/// <summary>The keyboard's view of the widgets, and the hands that carry out what a key does:
/// presses through the controls' bindings, turns through the wheels' pointer, scrolling of the
/// long texts, the clipboard, full screen.</summary>
public sealed class KeyScreen(ScreenQueries screen, ScreenAdapters adapters, AdPresenter ads, DragPointer drag, Action toggleFullScreen, Func<string, string?> facts, TextWriter log) : IKeyScreen
{
    /// <summary>A line of text, in reference pixels: a little more than one line of the body face.</summary>
    public const int LineStep = 40;

    private readonly Dictionary<ScrollViewer, string?> _textShown = new(ReferenceEqualityComparer.Instance);

    public bool AdCovering => ads.Covering;

    public string? Fact(string name) => facts(name);

    public bool Pressable(string id) => screen.OnScreen(id);

    public bool Shown(string id) => screen.Shown(id);

    public string Text(string id) => adapters.Adapter(id, typeof(ITextLabel)) is ITextLabel label ? label.Text : "";

    public void Carry(KeyAction action)
    {
        switch (action)
        {
            case KeyAction.Press press:
                adapters.Press(press.Control);
                break;
            case KeyAction.Turn turn:
                drag.Turn(turn.Signs, turn.Half);
                break;
            case KeyAction.ScrollText scroll when screen.Widget(scroll.Viewer) is ScrollViewer viewer:
                ScrollBy(viewer, scroll.How, scroll.Count);
                break;
            case KeyAction.Copy copy:
                if (!Clipboard.Set(copy.Text))
                {
                    log.WriteLine("zodiac: the clipboard did not take the text");
                }

                break;
            case KeyAction.FullScreen:
                toggleFullScreen();
                break;
        }
    }

    private static void ScrollBy(ScrollViewer viewer, Scroll how, int count)
    {
        var max = Math.Max(0, viewer.ScrollMaximum.Y);
        var page = Math.Max(LineStep, viewer.ActualBounds.Height - (2 * LineStep));
        var y = viewer.ScrollPosition.Y;
        y = how switch
        {
            Scroll.LineUp => y - (LineStep * count),
            Scroll.LineDown => y + (LineStep * count),
            Scroll.PageUp => y - (page * count),
            Scroll.PageDown => y + (page * count),
            Scroll.Top => 0,
            _ => max,
        };
        viewer.ScrollPosition = new Point(viewer.ScrollPosition.X, Math.Clamp(y, 0, max));
    }

    /// <summary>A long text the host holds (not one the app places) starts at its top each time
    /// a new text is put in it.</summary>
    public void TopOfNewTexts(IReadOnlyList<string> viewers)
    {
        // Every frame: indexed, so no enumerator is made.
        for (var i = 0; i < viewers.Count; i++)
        {
            if (screen.Widget(viewers[i]) is not ScrollViewer { Content: Label label } viewer || adapters.Adapted(viewer))
            {
                continue;
            }

            var text = label.Text;
            if (_textShown.TryGetValue(viewer, out var shown) && !ReferenceEquals(shown, text))
            {
                viewer.ScrollPosition = new Point(viewer.ScrollPosition.X, 0);
            }

            _textShown[viewer] = text;
        }
    }
}
