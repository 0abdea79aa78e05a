namespace Zodiac.Host.Accessibility;

/// <summary>The bus side as the frame's thread sees it. Every member is cheap and does no bus
/// work: the bus's own thread sends what is handed to it.</summary>
public interface IAccessibleOutlet
{
    /// <summary>A client listens to the app's events, or has asked something lately.</summary>
    bool Listening { get; }

    /// <summary>A client waits for the tree as it is now.</summary>
    bool Wanted { get; }

    /// <summary>The tree as it is now, and the events that lead to it from the last one.</summary>
    void Publish(AccessibleTree tree, IReadOnlyList<AccessibleEvent> events);

    bool TryTakeRequest(out AccessibleRequest request);
}

/// <summary>Keeps the accessible tree up with the screen, on the frame's thread. While no client
/// listens it does nothing; while one does, it builds the tree again when the picture changed (a
/// new page, a new text, the focus ring's move, a turning wheel, an ad's countdown), at most ten
/// times a second, and hands it to the bus with the events that lead to it. A client's request
/// is carried out where a key's press runs.</summary>
public sealed class AccessibleSync(IAccessibleScreen screen, AccessibleTreeBuilder builder, IAccessibleOutlet outlet)
{
    /// <summary>The shortest time between two builds of the tree.</summary>
    public const double BuildEvery = 0.1;

    private AccessibleTree? _last;
    private bool _stale = true;
    private bool _pending;
    private double _builtAt = double.NegativeInfinity;
    private System.Drawing.Rectangle _window;
    private string? _focus;

    /// <summary>Where a click's press runs: the clients' requests, one after another. True when
    /// one was carried out (the frames it plays over are the caller's to ask for).</summary>
    public bool CarryRequests()
    {
        var any = false;
        while (outlet.TryTakeRequest(out var request))
        {
            screen.Carry(request);
            any = true;
        }

        return any;
    }

    /// <summary>After a frame: builds the tree again when the screen may have changed.</summary>
    /// <param name="changed">The frame's widgets differ from the last one's (or an ad is up).</param>
    /// <returns>When a frame should come to build the tree that was held back, or null.</returns>
    public double? AfterFrame(double now, bool changed)
    {
        var wanted = outlet.Wanted;
        if (!wanted && !outlet.Listening)
        {
            // Nobody is told what changes meanwhile, and what the last tree knew may be old.
            _stale = true;
            return null;
        }

        // The focus ring and the window's place are not part of the picture's change.
        var window = screen.Window;
        var focus = screen.Focus;
        _pending |= _stale || wanted || changed || window != _window || focus != _focus;
        if (!_pending)
        {
            return null;
        }

        if (!wanted && !_stale && now - _builtAt < BuildEvery)
        {
            return _builtAt + BuildEvery;
        }

        var tree = builder.Build(screen);
        outlet.Publish(tree, _stale ? [] : AccessibleEvents.Between(_last, tree));
        _last = tree;
        _stale = false;
        _pending = false;
        _builtAt = now;
        _window = window;
        _focus = focus;
        return null;
    }
}
