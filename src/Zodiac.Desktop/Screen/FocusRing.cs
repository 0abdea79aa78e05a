using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop.Screen;

/// <summary>Draws the keyboard's focus ring: a gold outline a little outside the focused control,
/// with a soft glow, round about a wheel. Hover only lightens a button's face, so the two never
/// look alike. The ring's picture is made for the exact size it is drawn at, so it stays sharp at
/// any window size.</summary>
public sealed class FocusRing(GraphicsDevice device) : IDisposable
{
    /// <summary>Pictures kept for this many sizes at most (a window resize makes new ones).</summary>
    private const int MostKept = 24;

    private readonly Dictionary<(int W, int H, int Radius, int Stroke), Texture2D> _made = [];

    /// <summary>Draws the ring about a target's bounds in window pixels, at the layout's scale.</summary>
    public void Draw(SpriteBatch batch, Rectangle target, bool round, float scale)
    {
        var stroke = Math.Max(3, (int)MathF.Round(4 * scale));
        // A wheel has a gold rim of its own: its ring stands further off.
        var gap = Math.Max(4, (int)MathF.Round((round ? 12 : 7) * scale));
        var glow = Math.Max(4, (int)MathF.Round(9 * scale));
        var w = target.Width + (2 * gap);
        var h = target.Height + (2 * gap);
        var radius = round ? Math.Min(w, h) / 2 : Math.Min((int)MathF.Round(16 * scale) + gap, Math.Min(w, h) / 2);
        var texture = Picture(w, h, radius, stroke, glow);
        var margin = stroke + glow;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        batch.Draw(texture, new Vector2(target.X - gap - margin, target.Y - gap - margin), Color.White);
        batch.End();
    }

    private Texture2D Picture(int w, int h, int radius, int stroke, int glow)
    {
        var key = (w, h, radius, stroke);
        if (_made.TryGetValue(key, out var t))
        {
            return t;
        }

        if (_made.Count >= MostKept)
        {
            Dispose();
        }

        var margin = stroke + glow;
        int tw = w + (2 * margin), th = h + (2 * margin);
        var px = new Color[tw * th];
        var gold = Look.GoldLight.ToVector3();
        var shade = new Vector3(0.02f, 0.03f, 0.10f);
        for (var y = 0; y < th; y++)
        {
            for (var x = 0; x < tw; x++)
            {
                // Signed distance from the rounded rectangle that rings the target (outside positive).
                var d = RoundedDistance(x + 0.5f - margin, y + 0.5f - margin, w, h, radius);
                var line = Math.Clamp(0.5f + (stroke / 2f) - MathF.Abs(d - (stroke / 2f)), 0f, 1f);
                var halo = d > stroke ? 0.45f * MathF.Pow(Math.Clamp(1f - ((d - stroke) / glow), 0f, 1f), 2f) : 0f;
                var inner = d < 0 ? 0.8f * Math.Clamp((stroke + d) / stroke, 0f, 1f) : 0f;
                var a = Math.Max(line, Math.Max(halo, inner));
                if (a <= 0f)
                {
                    continue;
                }

                // Premultiplied: the line and glow gold, a thin dark edge inside for contrast on gold faces.
                var c = line >= halo && line >= inner ? gold : halo >= inner ? gold : shade;
                px[(y * tw) + x] = new Color(c * a) { A = (byte)(a * 255) };
            }
        }

        t = new Texture2D(device, tw, th, false, SurfaceFormat.Color);
        t.SetData(px);
        _made[key] = t;
        return t;
    }

    private static float RoundedDistance(float x, float y, int w, int h, int r)
    {
        var qx = MathF.Abs(x - (w / 2f)) - ((w / 2f) - r);
        var qy = MathF.Abs(y - (h / 2f)) - ((h / 2f) - r);
        var outside = new Vector2(Math.Max(qx, 0f), Math.Max(qy, 0f)).Length();
        return outside + Math.Min(Math.Max(qx, qy), 0f) - r;
    }

    public void Dispose()
    {
        foreach (var t in _made.Values)
        {
            t.Dispose();
        }

        _made.Clear();
    }
}
