using System.Reflection;
using System.Runtime.CompilerServices;
using AssetManagementBase;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;
using Myra.Graphics2D.UI.Styles;
using Zodiac.Platform;
using MyraImage = Myra.Graphics2D.UI.Image;

namespace Zodiac.Desktop.Screen;

/// <summary>Builds the widgets of the screen description, dresses them in the app's look, and
/// fills the reference fields of the controller and the components with adapters.</summary>
public sealed class ScreenBuilder
{
    private readonly ScreenDescription _description;
    private readonly Look _look;
    private readonly Animator _animator;
    private readonly SpriteBatch _batch;
    private readonly Dictionary<Widget, ElementAdapter> _adapters = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Widget Container, string Followed)> _followers = [];
    private readonly List<(Label Label, string? Face)> _texts = [];
    private (Widget Container, Widget Followed)[]? _following;

    public Widget Root { get; }

    private readonly Dictionary<string, Action> _presses = new(StringComparer.Ordinal);

    // The widget tree is built once and never changes: each id is looked up in it once (the key
    // layer asks for its text viewers every frame).
    private readonly Dictionary<string, Widget> _byId = new(StringComparer.Ordinal);

    /// <summary>Fills the app's element fields with this screen's widget adapters.</summary>
    public ScreenBinder Binder { get; }

    /// <summary>Dresses widgets made by <see cref="LoadWidgets"/> in the look; needs the graphics device.</summary>
    public ScreenBuilder(ScreenDescription description, Project widgets, Look look, Animator animator, SpriteBatch batch)
    {
        _description = description;
        _look = look;
        _animator = animator;
        _batch = batch;
        Root = widgets.Root;
        Binder = new ScreenBinder(description, Adapter);
        foreach (var w in Descendants(Root))
        {
            Dress(w);
        }
    }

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

    /// <summary>Lets a drag on a scroll view's content scroll it, as a finger does on a phone.</summary>
    public void AddDesktopGestures(Myra.Graphics2D.UI.Desktop desktop)
    {
        ScrollViewer? dragging = null;
        int startY = 0, startScroll = 0;
        foreach (var sv in Descendants(Root).OfType<ScrollViewer>())
        {
            var viewer = sv;
            viewer.TouchDown += (_, _) =>
            {
                if (desktop.TouchPosition is Point p)
                {
                    dragging = viewer;
                    startY = viewer.ToLocal(p).Y;
                    startScroll = viewer.ScrollPosition.Y;
                }
            };
        }

        desktop.TouchMoved += (_, _) =>
        {
            if (dragging is null || desktop.TouchPosition is not Point p)
            {
                return;
            }

            var dy = dragging.ToLocal(p).Y - startY;
            dragging.ScrollPosition = new Point(0, Math.Clamp(startScroll - dy, 0, Math.Max(0, dragging.ScrollMaximum.Y)));
        };
        desktop.TouchUp += (_, _) => dragging = null;
    }

    private static IEnumerable<Widget> Descendants(Widget w)
    {
        yield return w;
        for (var i = 0; i < ChildCount(w); i++)
        {
            foreach (var d in Descendants(Child(w, i)))
            {
                yield return d;
            }
        }
    }

    /// <summary>The widget tree as the layout builds it: a scroll view or a button holds one
    /// content widget, a container its list.</summary>
    internal static int ChildCount(Widget w) => w switch
    {
        ScrollViewer viewer => viewer.Content is null ? 0 : 1,
        Button button => button.Content is null ? 0 : 1,
        Container container => container.Widgets.Count,
        _ => 0,
    };

    internal static Widget Child(Widget w, int i) => w switch
    {
        ScrollViewer viewer => viewer.Content,
        Button button => button.Content,
        Container container => container.Widgets[i],
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>A summary of everything the widgets draw: what is shown, where, how (opacity,
    /// scale, hover and press states, faces, pictures, turned angles, scroll positions) and which
    /// texts. Two frames with the same summary draw the same pixels, so the window keeps the last
    /// drawing until it changes. Walks the shown widgets only; allocates nothing.</summary>
    public int Signature() => Signature(Root);

    internal static int Signature(Widget root)
    {
        var h = default(HashCode);
        Add(ref h, root);
        return h.ToHashCode();
    }

    private static void Add(ref HashCode h, Widget w)
    {
        h.Add(w.Visible);
        if (!w.Visible)
        {
            return;
        }

        h.Add(w.ActualBounds);
        h.Add(w.Enabled);
        h.Add(w.Opacity);
        h.Add(w.Scale);
        h.Add(w.IsMouseInside && ShowsHover(w));
        h.Add(RuntimeHelpers.GetHashCode(w.Background));
        switch (w)
        {
            case Label label:
                h.Add(RuntimeHelpers.GetHashCode(label.Text));
                h.Add(label.TextColor);
                h.Add(RuntimeHelpers.GetHashCode(label.Font));
                break;
            case MyraImage image:
                h.Add(RuntimeHelpers.GetHashCode(image.Renderable));
                h.Add(image.Renderable is SmoothTurningImage turning ? turning.Angle : 0f);
                break;
            case Button button:
                h.Add(button.IsPressed);
                break;
            case ScrollViewer viewer:
                h.Add(viewer.ScrollPosition);
                break;
        }

        for (var i = 0; i < ChildCount(w); i++)
        {
            Add(ref h, Child(w, i));
        }
    }

    /// <summary>Whether the widget itself draws differently while the pointer is over it: a face or
    /// border for hover, a label's hover colour, a picture's hover picture; any other kind of widget
    /// is taken to. A drag passes over many widgets that look the same under the pointer.</summary>
    private static bool ShowsHover(Widget w) => w.OverBackground is not null || w.OverBorder is not null || w switch
    {
        Label label => label.OverTextColor is not null,
        MyraImage image => image.OverRenderable is not null,
        Panel or StackPanel => false,
        _ => true,
    };

    /// <summary>The bound controls a user can press now (they and every parent shown, and the
    /// control enabled), with their bounds in window pixels.</summary>
    public IEnumerable<(string Id, Rectangle Bounds)> ControlsOnScreen()
    {
        foreach (var id in _description.Bindings.Controls.Keys)
        {
            if (OnScreen(id))
            {
                yield return (id, Bounds(id));
            }
        }
    }

    /// <summary>The texts take their faces again, after the page's scale (and with it the size
    /// their glyphs are rasterised at) changed.</summary>
    public void RestyleTexts()
    {
        foreach (var (label, face) in _texts)
        {
            label.Font = _look.PageFont(face);
        }
    }

    /// <summary>The widget is laid out, enabled, and it and every parent are shown.</summary>
    public bool OnScreen(string id)
    {
        var w = Widget(id);
        var shown = w.IsPlaced && w.Enabled && w.ActualBounds.Width > 0;
        for (var p = w; shown && p is not null; p = p.Parent)
        {
            shown = p.Visible;
        }

        return shown;
    }

    /// <summary>Where the widget is drawn, in window pixels.</summary>
    public Rectangle Bounds(string id)
    {
        var w = Widget(id);
        var tl = w.ToGlobal(new Vector2(0, 0));
        var br = w.ToGlobal(new Vector2(w.ActualBounds.Width, w.ActualBounds.Height));
        return new Rectangle((int)tl.X, (int)tl.Y, (int)(br.X - tl.X), (int)(br.Y - tl.Y));
    }

    /// <summary>The widget is one of the app's elements (the app, not the host, places its content).</summary>
    public bool Adapted(Widget w) => _adapters.ContainsKey(w);

    /// <summary>A layout container marked _follows="id" is shown exactly while that element is, so
    /// an empty container never takes a press meant for what lies under it.</summary>
    public void SyncFollowers()
    {
        // The followed widgets are looked up once, at the first frame (after every Dress).
        _following ??= [.. _followers.Select(f => (f.Container, Widget(f.Followed)))];
        foreach (var (container, followed) in _following)
        {
            var visible = followed.Visible;
            if (container.Visible != visible)
            {
                container.Visible = visible;
            }
        }
    }

    public Widget Widget(string id)
    {
        if (!_byId.TryGetValue(id, out var widget))
        {
            widget = (id == _description.Bindings.Controller ? Root : Root.FindChildById(id))
                ?? throw new ScreenDescriptionException([$"missing id '{id}'"]);
            _byId[id] = widget;
        }

        return widget;
    }

    /// <summary>The app's adapter of a widget; one per widget, so that every field naming the same
    /// widget sees the same text and rotation.</summary>
    public ElementAdapter Adapter(string id, Type kind)
    {
        var w = Widget(id);
        if (_adapters.TryGetValue(w, out var existing))
        {
            return existing;
        }

        ElementAdapter a = kind switch
        {
            _ when kind == typeof(IButton) => new ButtonAdapter((Button)w, id, PictureOf(id), _animator, _description.Bindings.Entrance.Contains(id)),
            _ when kind == typeof(IRichTextLabel) => new LabelAdapter((Label)w, id, rich: true),
            _ when kind == typeof(ITextLabel) => new LabelAdapter((Label)w, id, rich: false),
            _ when kind == typeof(IScrollView) => new ScrollAdapter((ScrollViewer)w, id),
            _ when kind == typeof(IImage) => new ImageAdapter(w, id, WheelPicture(id, w)),
            _ => new ElementAdapter(w, id),
        };
        _adapters[w] = a;
        return a;
    }

    /// <summary>Makes each control run its operation on the controller, inside the event boundary.</summary>
    public void BindControls(object controller, EventBoundary boundary)
    {
        foreach (var (control, press) in Binder.Controls(controller, boundary))
        {
            _presses[control] = press;
            ((Button)Widget(control)).Click += (_, _) => press();
        }
    }

    /// <summary>What a click on the control does, through its binding (the measurement probe
    /// opens pages this way).</summary>
    public void Press(string control) => _presses[control]();

    private MyraImage? PictureOf(string buttonId) =>
        _description.Bindings.Pictures.TryGetValue(buttonId, out var imageId) ? Root.FindChildById<MyraImage>(imageId) : null;

    private SmoothTurningImage? WheelPicture(string id, Widget w)
    {
        if (!_description.Bindings.Wheels.Contains(id) || w is not MyraImage image)
        {
            return null;
        }

        var picture = Smooth("art/wheel.png", image);
        image.Renderable = picture;
        return picture;
    }

    private SmoothTurningImage Smooth(string relative, MyraImage owner)
    {
        var picture = new SmoothTurningImage(drawnScale => _look.Picture(relative, drawnScale), _look.PictureSize(relative), _batch, _disc,
            drawnScale => _look.PrefetchPicture(relative, drawnScale))
        { Owner = owner };
        _smooth.Add(picture);
        return picture;
    }

    private readonly List<SmoothTurningImage> _smooth = [];
    private readonly TurningDisc _disc = new();

    /// <summary>Has the large pictures decoded on a worker that are not yet drawn (the wheels, first
    /// drawn when a wheel page opens, most of the main menu's entries), so that the first opening of
    /// such a page does not wait for the decoding.</summary>
    public void PrefetchPictures()
    {
        foreach (var picture in _smooth)
        {
            picture.Prefetch(_look.PageScale);
        }
    }

    /// <summary>Applies the host-read attributes of the layout (fonts, pictures, faces, styles) to one widget.</summary>
    private void Dress(Widget w)
    {
        var data = w.UserData;
        if (data.TryGetValue("_follows", out var followed))
        {
            _followers.Add((w, followed));
        }

        if (w is Label label)
        {
            var face = data.TryGetValue("_font", out var font) ? font : null;
            label.Font = _look.PageFont(face);
            _texts.Add((label, face));
            label.Text = label.Text is { Length: > 0 } t ? ToolkitMarkup.Literal(t) : label.Text;
        }

        if (data.TryGetValue("_img", out var img) && w is MyraImage picture && _look.HasPicture(img))
        {
            picture.Renderable = Look.Mipmapped(img) ? Smooth(img, picture) : new TextureRegion(_look.Texture(img));
        }

        if (w.Background is SolidBrush solid)
        {
            // A colour written in the layout, drawn with the look's own brush.
            w.Background = _look.Solid(solid.Color);
        }

        if (data.TryGetValue("_bg", out var bg) && _look.HasPicture("art/" + bg + ".png"))
        {
            w.Background = _look.NinePatch(bg);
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
                b.PressedBackground = _look.Solid(Look.PressedTint);
                b.DisabledBackground = null;
                break;
            case "icon":
                b.Background = _look.Solid(Look.Plate);
                b.OverBackground = _look.Solid(Look.PlateOver);
                b.PressedBackground = _look.Solid(Look.PlatePressed);
                b.DisabledBackground = b.Background;
                break;
            default:
                if (_look.HasPicture("art/button.png"))
                {
                    var face = _look.NinePatch("button");
                    b.Background = face;
                    b.OverBackground = _look.HasPicture("art/button_pressed.png") ? _look.NinePatch("button_pressed") : face;
                    b.PressedBackground = b.OverBackground;
                    b.DisabledBackground = face;
                }
                else
                {
                    b.Background = _look.Solid(Look.Chip);
                    b.PressedBackground = _look.Solid(Look.ChipPressed);
                }

                break;
        }
    }
}
