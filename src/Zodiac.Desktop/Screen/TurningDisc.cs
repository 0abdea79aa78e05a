using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop.Screen;

/// <summary>A turned square picture whose border is fully transparent, drawn as the polygon around
/// the circle its visible texels reach rather than as the whole turned square (for a disc, a fifth
/// fewer pixels), and its fully opaque middle without blending (the blend reads every pixel under
/// it), as the square inside that middle: two triangles the rasteriser fills tile by tile. The
/// pixels left out are those the square would draw fully transparent, and an opaque texel blended
/// over anything is the texel itself, so the picture is the same, but for a level or two of
/// rounding where the texture's coordinates are interpolated over other triangles. The two parts
/// share the vertices between them. One serves all the turning pictures of a screen; it keeps only
/// the vertices of the drawing under way.</summary>
public sealed class TurningDisc
{
    /// <summary>The outer polygon's sides, a multiple of four. Fewer sides draw more transparent
    /// pixels, more sides more thin triangles; on a software renderer each triangle costs something
    /// in every tile it touches, and 12 cost the least of 8, 12, 16 and 48.</summary>
    private const int Sides = 12;

    private const int Quarter = Sides / 4;

    // Vertices 0 to 3: the corners of the square inside the opaque circle, at -45, 45, 135 and
    // 225 degrees; 4 to Sides + 3: the outer polygon's, the first at -45 degrees; then the centre.
    private const int Outer = 4;
    private const int Centre = Outer + Sides;

    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[Centre + 1];
    private readonly short[] _middle = [0, 1, 2, 0, 2, 3];
    private readonly short[] _ring = new short[3 * (Sides + 4)];
    private readonly short[] _whole = new short[3 * Sides];
    private readonly Vector2[] _rim = new Vector2[Sides];
    private SpriteEffect? _effect;

    public TurningDisc()
    {
        for (var j = 0; j < Sides; j++)
        {
            var angle = MathF.Tau * ((j / (float)Sides) - 0.125f);
            _rim[j] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            (_whole[3 * j], _whole[(3 * j) + 1], _whole[(3 * j) + 2]) = (Centre, (short)(Outer + j), (short)(Outer + ((j + 1) % Sides)));
        }

        // The ring: between each side of the square and the outer polygon's quarter beyond it, a
        // convex piece, fanned out from the side's first corner.
        var at = 0;
        for (var q = 0; q < 4; q++)
        {
            var corner = (short)q;
            for (var j = q * Quarter; j < (q + 1) * Quarter; j++)
            {
                (_ring[at], _ring[at + 1], _ring[at + 2]) = (corner, (short)(Outer + j), (short)(Outer + ((j + 1) % Sides)));
                at += 3;
            }

            (_ring[at], _ring[at + 1], _ring[at + 2]) = (corner, (short)(Outer + ((q + 1) * Quarter % Sides)), (short)((q + 1) % 4));
            at += 3;
        }
    }

    /// <summary>Has the renderer prepare what drawing a turned picture asks of it (a software
    /// renderer compiles its shaders for each set of states at their first draw, tens of
    /// milliseconds): both ways of drawing, with the same states, of a small picture placed wholly
    /// outside the window, so no pixel changes. Done once, while the window rests, ahead of the
    /// first page with a wheel.</summary>
    public void Warm(GraphicsDevice device, SamplerState sampler)
    {
        if (_warmed)
        {
            return;
        }

        _warmed = true;
        using var picture = new Texture2D(device, 4, 4, false, SurfaceFormat.Color);
        var outside = new Vector2(-1000, -1000);
        Draw(device, picture, outside, 1f, 0.3f, 2f, 1f, Color.White, sampler);
        Draw(device, picture, outside, 1f, 0.3f, 2f, 0f, Color.White * 0.5f, sampler);
        device.Textures[0] = null;
    }

    private bool _warmed;

    /// <summary>How far out the polygon around a circle of radius 1 reaches at its corners.</summary>
    private static readonly float OuterCorner = 1f / MathF.Cos(MathF.PI / Sides);

    /// <summary>Draws <paramref name="picture"/> centred at <paramref name="centre"/>, turned by
    /// <paramref name="radians"/> as the sprite batch turns, at <paramref name="scale"/> window
    /// pixels per texel: the polygon around the circle of <paramref name="reach"/> window pixels,
    /// blended, with the square inside the circle of <paramref name="opaque"/> window pixels drawn
    /// without blending when the colour is opaque white.</summary>
    public void Draw(GraphicsDevice device, Texture2D picture, Vector2 centre, float scale, float radians, float reach, float opaque, Color color, SamplerState sampler)
    {
        _effect ??= new SpriteEffect(device);
        var (sin, cos) = MathF.SinCos(radians);
        var half = new Vector2(picture.Width / 2f, picture.Height / 2f);
        var outer = reach * OuterCorner;
        var solid = opaque > 0 && opaque < reach && color == Color.White;
        for (var q = 0; q < 4; q++)
        {
            Set(q, _rim[q * Quarter] * opaque);
        }

        for (var j = 0; j < Sides; j++)
        {
            Set(Outer + j, _rim[j] * outer);
        }

        Set(Centre, Vector2.Zero);
        device.SamplerStates[0] = sampler;
        device.RasterizerState = Scissored.CullNone; // the toolkit's clip, as its own drawing keeps it
        device.DepthStencilState = DepthStencilState.None;
        _effect.CurrentTechnique.Passes[0].Apply();
        device.Textures[0] = picture;
        if (solid)
        {
            device.BlendState = BlendState.Opaque;
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertices.Length, _middle, 0, 2);
            device.BlendState = BlendState.AlphaBlend;
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertices.Length, _ring, 0, Sides + 4);
        }
        else
        {
            device.BlendState = BlendState.AlphaBlend;
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertices.Length, _whole, 0, Sides);
        }

        // The window pixel centre + p shows the texel the sprite batch's turned square puts there:
        // the batch turns (x, y) to (x cos - y sin, x sin + y cos), so p turns back by -radians.
        void Set(int k, Vector2 p)
        {
            var texel = (new Vector2((p.X * cos) + (p.Y * sin), (-p.X * sin) + (p.Y * cos)) / scale) + half;
            _vertices[k] = new VertexPositionColorTexture(new Vector3(centre + p, 0), color,
                new Vector2(texel.X / picture.Width, texel.Y / picture.Height));
        }
    }
}
