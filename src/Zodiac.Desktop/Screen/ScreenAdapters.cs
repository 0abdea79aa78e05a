using Myra.Graphics2D.UI;
using Zodiac.Platform;
using MyraImage = Myra.Graphics2D.UI.Image;

namespace Zodiac.Desktop.Screen;

/// <summary>The app's side of the widgets: one adapter per widget for the reference fields of the
/// controller and the components, and the controls' bindings, which a click, a key and the probe
/// all press through.</summary>
public sealed class ScreenAdapters
{
    private readonly ScreenDescription _description;
    private readonly ScreenQueries _queries;
    private readonly Animator _animator;
    private readonly TurningPictures _turning;
    private readonly Dictionary<Widget, ElementAdapter> _adapters = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Action> _presses = new(StringComparer.Ordinal);

    public ScreenAdapters(ScreenDescription description, ScreenQueries queries, Animator animator, TurningPictures turning)
    {
        _description = description;
        _queries = queries;
        _animator = animator;
        _turning = turning;
        Binder = new ScreenBinder(description, Adapter);
    }

    /// <summary>Fills the app's element fields with this screen's widget adapters.</summary>
    public ScreenBinder Binder { get; }

    /// <summary>The widget is one of the app's elements (the app, not the host, places its content).</summary>
    public bool Adapted(Widget w) => _adapters.ContainsKey(w);

    /// <summary>The app's adapter of a widget; one per widget, so that every field naming the same
    /// widget sees the same text and rotation.</summary>
    public ElementAdapter Adapter(string id, Type kind)
    {
        var w = _queries.Widget(id);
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
    public void BindControls(Component controller, EventBoundary boundary)
    {
        foreach (var (control, bound) in Binder.Controls(controller, boundary))
        {
            var operation = _description.Bindings.Controls.TryGetValue(control, out var op) ? op : "";
            void Press()
            {
                Pressing?.Invoke(operation);
                bound();
            }

            _presses[control] = Press;
            ((Button)_queries.Widget(control)).Click += (_, _) => Press();
        }
    }

    /// <summary>A control is pressed (a click, a key or the probe): its operation's name, just before it runs.</summary>
    public event Action<string>? Pressing;

    /// <summary>What a click on the control does, through its binding (keys and the probe press
    /// controls this way).</summary>
    public void Press(string control) => _presses[control]();

    private MyraImage? PictureOf(string buttonId) =>
        _description.Bindings.Pictures.TryGetValue(buttonId, out var imageId) ? _queries.Root.FindChildById<MyraImage>(imageId) : null;

    private SmoothTurningImage? WheelPicture(string id, Widget w)
    {
        if (!_description.Bindings.Wheels.Contains(id) || w is not MyraImage image)
        {
            return null;
        }

        var picture = _turning.Make("art/wheel.png", image);
        image.Renderable = picture;
        return picture;
    }
}
