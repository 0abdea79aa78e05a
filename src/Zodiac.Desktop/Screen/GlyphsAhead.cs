using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>The glyphs of the texts shown, put on the fonts' atlases before a frame draws. The
/// font library puts a glyph on its atlas the first time the glyph is drawn, and the engine waits
/// after every upload to a texture until the renderer has finished all that was drawn before it (a
/// glFinish): in the middle of a frame, each new glyph has a software renderer draw out the frame so
/// far, wake its threads and wait for them. Before the frame's first draw nothing is waiting. Each
/// label's text is looked at again only when its text or font changed.</summary>
internal sealed class GlyphsAhead(GraphicsDevice device, Widget root) : IFontStashRenderer
{
    private readonly Dictionary<Label, (string Text, SpriteFontBase Font)> _put = new(ReferenceEqualityComparer.Instance);

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Puts the glyphs of every visible label's text on the atlases, where not done yet.</summary>
    public void Put() => Put(root);

    private void Put(Widget w)
    {
        if (!w.Visible)
        {
            return;
        }

        if (w is Label { Font: { } font, Text: { Length: > 0 } text } label
            && (!_put.TryGetValue(label, out var put) || !ReferenceEquals(put.Text, text) || !ReferenceEquals(put.Font, font)))
        {
            _put[label] = (text, font);
            font.DrawText(this, text, Vector2.Zero, Color.White);
        }

        for (var i = 0; i < WidgetTree.ChildCount(w); i++)
        {
            Put(WidgetTree.Child(w, i));
        }
    }

    /// <summary>Nothing is drawn here: the text's drawing only puts its glyphs on the atlases.</summary>
    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth)
    {
    }
}
