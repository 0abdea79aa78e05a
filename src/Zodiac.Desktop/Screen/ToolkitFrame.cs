using System.Reflection;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>The toolkit's frame in its two halves. Its own Render lays the widgets out, reads the
/// pointer and keys, lets the widgets take the input, dispatches the presses, lays out again and
/// draws, all in one call. Here the same steps run in the same order every frame without the
/// drawing, which the window asks for only when what the widgets show has changed. The steps
/// between reading the input and the second layout are not public in the toolkit (pinned in
/// Directory.Packages.props); they are found once at start-up, and when they cannot be found the
/// frame falls back to the toolkit's whole Render every frame.</summary>
public sealed class ToolkitFrame
{
    private static readonly Steps? Hidden = FindSteps();

    private readonly Myra.Graphics2D.UI.Desktop _desktop;
    private readonly InputContext? _context;
    private readonly NarrowingBackground _narrowing = new();
    private LineBreaks? _breaks;

    /// <summary>The wrapped labels' own line breaks, applied after each layout.</summary>
    public LineBreaks Breaks => _breaks ??= new LineBreaks(_desktop.Root);

    private sealed record Steps(
        FieldInfo Context,
        Func<Myra.Graphics2D.UI.Desktop, List<Widget>> Children,
        Action<Widget, InputContext> ProcessInput,
        Action<Widget> QueueWheel,
        Action ProcessEvents);

    public ToolkitFrame(Myra.Graphics2D.UI.Desktop desktop)
    {
        _desktop = desktop;
        _context = Hidden?.Context.GetValue(desktop) as InputContext;
        Split = _context is not null;
    }

    /// <summary>Whether the toolkit's input steps were found (they are for the pinned version).</summary>
    public static bool StepsFound => Hidden is not null;

    private static Steps? FindSteps()
    {
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        try
        {
            // Named with their assembly, so the trim analysis of a native build sees what is used.
            var events = Type.GetType("Myra.Graphics2D.UI.InputEventsManager, Myra");
            var eventType = Type.GetType("Myra.Graphics2D.UI.InputEventType, Myra");
            var queue = events?.GetMethod("Queue", any);
            var process = events?.GetMethod("ProcessEvents", any, Type.EmptyTypes);
            var children = typeof(Myra.Graphics2D.UI.Desktop).GetProperty("ChildrenCopy", any)?.GetMethod;
            var input = typeof(Widget).GetMethod("ProcessInput", any, [typeof(InputContext)]);
            var context = typeof(Myra.Graphics2D.UI.Desktop).GetField("_inputContext", any);
            if (queue is null || process is null || children is null || input is null || eventType is null
                || context?.FieldType != typeof(InputContext) || !Enum.TryParse(eventType, "MouseWheel", out var wheel))
            {
                return null;
            }

            // The event kind is the toolkit's own enum, bound as the int beneath it (a delegate may
            // take an enum's underlying type), so no expression compiler is loaded for it.
            var queueAs = queue.CreateDelegate<Action<Widget, int>>();
            var mouseWheel = Convert.ToInt32(wheel, System.Globalization.CultureInfo.InvariantCulture);
            return new Steps(
                context,
                children.CreateDelegate<Func<Myra.Graphics2D.UI.Desktop, List<Widget>>>(),
                input.CreateDelegate<Action<Widget, InputContext>>(),
                w => queueAs(w, mouseWheel),
                process.CreateDelegate<Action>());
        }
        catch (Exception ex) when (ex is ArgumentException or MemberAccessException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether input and drawing can run apart; otherwise <see cref="WholeFrame"/> is the frame.</summary>
    public bool Split { get; }

    /// <summary>Everything the toolkit's Render does before it draws.</summary>
    public void InputAndLayout()
    {
        _desktop.UpdateLayout();
        _desktop.UpdateInput();
        var steps = Hidden!;
        var context = _context!;
        context.Reset();
        var children = steps.Children(_desktop);
        for (var i = children.Count - 1; i >= 0; i--)
        {
            steps.ProcessInput(children[i], context);
        }

        if (context.MouseWheelWidget is { } wheel)
        {
            steps.QueueWheel(wheel);
        }

        steps.ProcessEvents();
        _desktop.UpdateLayout();
        if (Breaks.Apply())
        {
            _desktop.UpdateLayout();
        }
    }

    /// <summary>The drawing that follows <see cref="InputAndLayout"/>.</summary>
    public void Draw() => _desktop.RenderVisual();

    /// <summary>The same drawing inside <paramref name="clip"/> (window pixels) only. The toolkit
    /// sets its clip to the whole window before it draws anything; the one step between that and
    /// its widgets is the desktop's background, so a background that narrows the clip first (and
    /// then draws the desktop's own, if any) keeps every widget inside the part, and a widget that
    /// clips what it holds clips it within the part.</summary>
    public void DrawWithin(Rectangle clip)
    {
        var background = _desktop.Background;
        _narrowing.Clip = clip;
        _narrowing.Inner = background;
        _desktop.Background = _narrowing;
        try
        {
            _desktop.RenderVisual();
        }
        finally
        {
            _desktop.Background = background;
            _narrowing.Inner = null;
        }
    }

    /// <summary>Narrows the toolkit's clip, then draws the desktop's own background.</summary>
    private sealed class NarrowingBackground : IBrush
    {
        public Rectangle Clip;
        public IBrush? Inner;

        public void Draw(RenderContext context, Rectangle dest, Color color)
        {
            context.Scissor = Rectangle.Intersect(context.Scissor, Clip);
            Inner?.Draw(context, dest, color);
        }
    }

    /// <summary>The toolkit's own frame: input, layout and drawing in one call.</summary>
    public void WholeFrame() => _desktop.Render();
}
