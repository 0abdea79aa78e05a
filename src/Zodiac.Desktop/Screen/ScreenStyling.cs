using AssetManagementBase;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;
using Myra.Graphics2D.UI.Styles;
using MyraImage = Myra.Graphics2D.UI.Image;

namespace Zodiac.Desktop.Screen;

/// <summary>Dresses the layout's widgets in the app's look from the host-read attributes of the
/// layout (fonts, pictures, faces, styles), and gives the texts their faces again after the page's
/// scale changed.</summary>
public sealed class ScreenStyling(Look look, TurningPictures turning, Followers followers)
{
    private readonly List<(Label Label, string? Face)> _texts = [];

    /// <summary>The widgets of the layout, undressed. Needs no graphics device, so it runs on a
    /// worker thread while the window opens. The toolkit's own stylesheet (its skin pictures and
    /// font) is never loaded: every widget is dressed by the app, so the stylesheet is an empty one.</summary>
    public static Project LoadWidgets(string layoutXml, string assets)
    {
        Stylesheet.Current = EmptyStylesheet();
        return Project.LoadFromXml(layoutXml, AssetManager.CreateFileAssetManager(assets));
    }

    private static Stylesheet EmptyStylesheet()
    {
        var label = new LabelStyle { TextColor = Look.Ink };
        return new Stylesheet
        {
            DesktopStyle = new DesktopStyle(),
            LabelStyle = label,
            TooltipStyle = label,
            ButtonStyle = new ButtonStyle { LabelStyle = label },
            ScrollViewerStyle = new ScrollViewerStyle(),
        };
    }

    public void DressAll(Widget root)
    {
        foreach (var w in WidgetTree.Descendants(root))
        {
            Dress(w);
        }
    }

    /// <summary>The texts take their faces again, after the page's scale (and with it the size
    /// their glyphs are rasterised at) changed.</summary>
    public void RestyleTexts()
    {
        foreach (var (label, face) in _texts)
        {
            label.Font = look.PageFont(face);
        }
    }

    private void Dress(Widget w)
    {
        var data = w.UserData;
        if (data.TryGetValue("_follows", out var followed))
        {
            followers.Add(w, followed);
        }

        if (w is Label label)
        {
            var face = data.TryGetValue("_font", out var font) ? font : null;
            label.Font = look.PageFont(face);
            _texts.Add((label, face));
            label.Text = label.Text is { Length: > 0 } t ? ToolkitMarkup.Literal(t) : label.Text;
        }

        if (data.TryGetValue("_img", out var img) && w is MyraImage picture && look.HasPicture(img))
        {
            picture.Renderable = Look.Mipmapped(img) ? turning.Make(img, picture) : new TextureRegion(look.Texture(img));
        }

        if (w.Background is SolidBrush solid)
        {
            // A colour written in the layout, drawn with the look's own brush.
            w.Background = look.Solid(solid.Color);
        }

        if (data.TryGetValue("_bg", out var bg) && look.HasPicture("art/" + bg + ".png"))
        {
            w.Background = look.NinePatch(bg);
        }

        if (w is Button button)
        {
            Style(button, data.TryGetValue("_style", out var style) ? style : "button");
        }
    }

    private void Style(Button b, string style)
    {
        b.Border = null;
        b.FocusedBackground = null;
        switch (style)
        {
            case "plain":
                b.Background = null;
                b.OverBackground = null;
                b.PressedBackground = look.Solid(Look.PressedTint);
                b.DisabledBackground = null;
                break;
            case "icon":
                b.Background = look.Solid(Look.Plate);
                b.OverBackground = look.Solid(Look.PlateOver);
                b.PressedBackground = look.Solid(Look.PlatePressed);
                b.DisabledBackground = b.Background;
                break;
            default:
                if (look.HasPicture("art/button.png"))
                {
                    var face = look.NinePatch("button");
                    b.Background = face;
                    b.OverBackground = look.HasPicture("art/button_pressed.png") ? look.NinePatch("button_pressed") : face;
                    b.PressedBackground = b.OverBackground;
                    b.DisabledBackground = face;
                }
                else
                {
                    b.Background = look.Solid(Look.Chip);
                    b.PressedBackground = look.Solid(Look.ChipPressed);
                }

                break;
        }
    }
}
