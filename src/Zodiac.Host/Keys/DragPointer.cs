using Zodiac.Platform;

namespace Zodiac.Host.Keys;

/// <summary>The pointer the wheels read: the real one, except while a key or a wheel notch turns a
/// wheel. Then it reports a short drag of its own: the primary button goes down, the pointer
/// travels 135 px (one sign at the wheels' 4.5 px a degree) over a few frames, easing out, and
/// the button goes up. The wheels' own rules (their delay, sectors, labels, the pair's halves)
/// therefore decide what the turn does, exactly as for a drag by hand.</summary>
public sealed class DragPointer(IPointer real) : IPointer
{
    /// <summary>Pointer travel of one sign, in window pixels.</summary>
    public const float Travel = 135f;

    /// <summary>How long one sign's drag takes.</summary>
    public const double Seconds = 0.15;

    /// <summary>Turns waiting beyond this many are dropped (a held key repeats faster than turns run).</summary>
    public const int MostQueued = 12;

    private sealed class Drag(int direction, WheelHalf half)
    {
        public int Direction { get; } = direction;
        public WheelHalf Half { get; } = half;
        public double Start { get; set; } = double.NaN;
        public float From { get; set; }
        public float To { get; set; }
        public bool Arrived { get; set; }
    }

    private readonly Queue<Drag> _queued = new();
    private Drag? _drag;
    private bool _down;
    private bool _up;
    private float _y;

    /// <summary>A turn is running or waiting: the host keeps frames coming until it is done.</summary>
    public bool Busy => _drag is not null || _queued.Count > 0;

    /// <summary>Queues a turn by whole signs: positive drags downward (clockwise, the next sign).</summary>
    public void Turn(int signs, WheelHalf half)
    {
        for (var i = 0; i < Math.Abs(signs) && _queued.Count < MostQueued; i++)
        {
            _queued.Enqueue(new Drag(Math.Sign(signs), half));
        }
    }

    /// <summary>Steps the drag to the frame's time; call once a frame before the wheels run.</summary>
    public void Tick(double now)
    {
        _down = _up = false;
        if (_drag is null)
        {
            if (!_queued.TryDequeue(out var next))
            {
                return;
            }

            // Centred in the half the wheel is turned from, so the whole travel stays inside it.
            var height = real.ScreenHeight;
            var half = height / 2;
            var centre = next.Half switch
            {
                WheelHalf.Upper => (half + height) / 2f,
                WheelHalf.Lower => half / 2f,
                _ => height / 2f,
            };
            next.Start = now;
            next.From = centre + (next.Direction * Travel / 2);
            next.To = centre - (next.Direction * Travel / 2);
            _drag = next;
            _y = next.From;
            _down = true;
            return;
        }

        if (_drag.Arrived)
        {
            _up = true;
            _drag = null;
            return;
        }

        var k = Math.Clamp((now - _drag.Start) / Seconds, 0, 1);
        var eased = 1 - ((1 - k) * (1 - k));
        _y = k >= 1 ? _drag.To : _drag.From + ((_drag.To - _drag.From) * (float)eased);
        _drag.Arrived = k >= 1;
    }

    private bool Driving => _drag is not null || _up;

    public bool PrimaryWentDown => Driving ? _down : real.PrimaryWentDown;

    public bool PrimaryWentUp => Driving ? _up : real.PrimaryWentUp;

    public bool SecondaryWentDown => real.SecondaryWentDown;

    public bool SecondaryWentUp => real.SecondaryWentUp;

    public float X => real.X;

    public float Y => Driving ? _y : real.Y;

    public int ScreenHeight => real.ScreenHeight;
}
