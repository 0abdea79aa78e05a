namespace Zodiac.Platform;

/// <summary>A pause inside a timed routine.</summary>
public readonly record struct Wait(double Seconds)
{
    public static Wait For(double seconds) => new(seconds);
}

/// <summary>A per-frame piece of behaviour carried by an element. It gets its start step the first
/// time its element is shown, and its per-frame step on every frame while the element is shown.</summary>
public abstract class Component
{
    private FrameLoop? _loop;

    public IElement Element { get; private set; } = null!;

    internal bool Started { get; set; }

    protected FrameLoop Loop => _loop ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a frame loop.");

    internal void AttachTo(FrameLoop loop, IElement element)
    {
        _loop = loop;
        Element = element;
    }

    /// <summary>Runs once, on the first frame the element is shown, before the first per-frame step.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Runs on every frame while the element is shown.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Starts a timed routine: its steps up to the first wait run now, inside the caller.</summary>
    protected void StartRoutine(IEnumerable<Wait> routine) => Loop.StartRoutine(this, routine);

    protected T ComponentOn<T>(IElement element) where T : Component => Loop.ComponentOn<T>(element);
}

/// <summary>Stops a failing step at the boundary of the event that began it and the app goes on
/// with the next event. The first failure of a step for a cause (exception type and message) writes
/// one line to the error stream; the same failure again, such as a wheel step that fails on every
/// frame of a drag, is only counted, and the counts are written by <see cref="ReportRepeats"/> at exit.</summary>
public sealed class EventBoundary(TextWriter log)
{
    private readonly Dictionary<(string What, string Type, string Message), int> _repeats = [];
    private readonly Dictionary<(string What, string Message), int> _notes = [];

    public TextWriter Log { get; } = log;

    public bool Run(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception ex)
        {
            Report(what, ex);
            return false;
        }
    }

    /// <summary>The one line for a step that stopped, or a count when the same step stopped so before.</summary>
    public void Report(string what, Exception ex)
    {
        (string What, string Type, string Message) cause = (what, ex.GetType().Name, ex.Message.ReplaceLineEndings(" "));
        lock (_repeats)
        {
            if (_repeats.TryGetValue(cause, out var seen))
            {
                _repeats[cause] = seen + 1;
                return;
            }

            _repeats[cause] = 0;
        }

        Log.WriteLine($"zodiac: {cause.What} stopped: {cause.Type}: {cause.Message}");
    }

    /// <summary>A failure outside a step (a service of the platform that failed): one line the
    /// first time for a cause, then only counted, as a step's failure is.</summary>
    public void Note(string what, string message)
    {
        lock (_repeats)
        {
            if (_notes.TryGetValue((what, message), out var seen))
            {
                _notes[(what, message)] = seen + 1;
                return;
            }

            _notes[(what, message)] = 0;
        }

        Log.WriteLine($"zodiac: {what}: {message}");
    }

    /// <summary>One line per failure that came again after its first line, with how often; each count once.</summary>
    public void ReportRepeats()
    {
        List<((string What, string Message) Cause, int Count)> noted;
        lock (_repeats)
        {
            noted = [.. _notes.Where(r => r.Value > 0).Select(r => (r.Key, r.Value))];
            foreach (var (cause, _) in noted)
            {
                _notes[cause] = 0;
            }
        }

        foreach (var ((what, message), count) in noted)
        {
            Log.WriteLine($"zodiac: {what} {count} more time{(count == 1 ? "" : "s")}: {message}");
        }

        List<((string What, string Type, string Message) Cause, int Count)> repeated;
        lock (_repeats)
        {
            repeated = [.. _repeats.Where(r => r.Value > 0).Select(r => (r.Key, r.Value))];
            foreach (var (cause, _) in repeated)
            {
                _repeats[cause] = 0;
            }
        }

        foreach (var ((what, type, message), count) in repeated)
        {
            Log.WriteLine($"zodiac: {what} stopped {count} more time{(count == 1 ? "" : "s")}: {type}: {message}");
        }
    }
}

/// <summary>The engine-free frame loop: the host ticks it once per frame with the frame's time,
/// tests tick it with a stepped clock.</summary>
public sealed class FrameLoop(EventBoundary boundary)
{
    private sealed class Routine(Component owner, IEnumerator<Wait> steps, double wakeAt)
    {
        public Component Owner { get; } = owner;
        public IEnumerator<Wait> Steps { get; } = steps;
        public double WakeAt { get; set; } = wakeAt;
    }

    private readonly List<Component> _components = [];
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _due = [];

    public EventBoundary Boundary { get; } = boundary;

    /// <summary>Time of the current frame, in seconds.</summary>
    public double Now { get; private set; }

    public int PendingRoutineCount => _routines.Count;

    /// <summary>The time of the earliest routine step still waiting (of a shown element), or null
    /// when none waits: until then no routine needs a frame, so a host at rest can sleep.</summary>
    public double? NextRoutineAt
    {
        get
        {
            double? at = null;
            foreach (var r in _routines)
            {
                if (r.Owner.Element.Visible && (at is null || r.WakeAt < at))
                {
                    at = r.WakeAt;
                }
            }

            return at;
        }
    }

    public void Attach(Component component, IElement element)
    {
        component.AttachTo(this, element);
        _components.Add(component);
    }

    public T ComponentOn<T>(IElement element) where T : Component
    {
        foreach (var c in _components)
        {
            if (c is T t && ReferenceEquals(c.Element, element))
            {
                return t;
            }
        }

        throw new InvalidOperationException($"No {typeof(T).Name} is carried by '{element.Id}'.");
    }

    internal void StartRoutine(Component owner, IEnumerable<Wait> routine)
    {
        var steps = routine.GetEnumerator();
        if (steps.MoveNext())
        {
            _routines.Add(new Routine(owner, steps, Now + steps.Current.Seconds));
        }
    }

    /// <summary>One frame: the per-frame steps of every shown component, then the routines that are due.</summary>
    public void Tick(double now)
    {
        Now = now;
        DropRoutinesOfHiddenElements();

        // A component may show or hide elements; iterate over a stable count.
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Element.Visible)
            {
                continue;
            }

            if (!c.Started)
            {
                c.Started = true;
                RunStep(c, starting: true);
            }

            if (c.Element.Visible)
            {
                RunStep(c, starting: false);
            }
        }

        DropRoutinesOfHiddenElements();
        _due.Clear();
        foreach (var r in _routines)
        {
            if (now >= r.WakeAt)
            {
                _due.Add(r);
            }
        }

        // Indexed, as the steps below may start routines; _due itself only changes here.
        for (var i = 0; i < _due.Count; i++)
        {
            var r = _due[i];

            // An earlier step of this frame may have hidden the owner.
            if (!r.Owner.Element.Visible || !_routines.Contains(r))
            {
                _routines.Remove(r);
                continue;
            }

            bool goesOn;
            try
            {
                goesOn = r.Steps.MoveNext();
            }
            catch (Exception ex)
            {
                Boundary.Report($"{r.Owner.GetType().Name} routine", ex);
                goesOn = false;
            }

            if (goesOn)
            {
                r.WakeAt = now + r.Steps.Current.Seconds;
            }
            else
            {
                _routines.Remove(r);
            }
        }

        _due.Clear();
    }

    /// <summary>A component's start or per-frame step inside the event boundary. The step's name is
    /// built only when it stops, so a frame that goes well allocates nothing.</summary>
    private void RunStep(Component c, bool starting)
    {
        try
        {
            if (starting)
            {
                c.Start();
            }
            else
            {
                c.Update();
            }
        }
        catch (Exception ex)
        {
            Boundary.Report(starting ? $"{c.GetType().Name} start" : $"{c.GetType().Name} frame", ex);
        }
    }

    private void DropRoutinesOfHiddenElements()
    {
        // In place and without a delegate; the same as RemoveAll(r => !r.Owner.Element.Visible).
        var kept = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner.Element.Visible)
            {
                _routines[kept++] = r;
            }
        }

        _routines.RemoveRange(kept, _routines.Count - kept);
    }
}
