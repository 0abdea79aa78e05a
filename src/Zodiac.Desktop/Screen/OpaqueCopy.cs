using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zodiac.Desktop.Screen;

/// <summary>Opaque sprite drawing in white (a full-window picture copied, the sky) through a
/// pixel shader that only fetches the texel: the engine's sprite shader less its multiply by the
/// vertex colour, which is white here, so the pixels are the same. On a software renderer (Mesa
/// llvmpipe) every pixel drawn runs compiled shader code, and the shorter shader costs less per
/// pixel. Where the sprite shader cannot be found or changed (another build of the engine), the
/// ordinary sprite shader draws. So it does until the shader is made and compiled while the window
/// rests (<see cref="Warm"/>): the first frame does not wait for a second shader program.</summary>
public static class OpaqueCopy
{
    private const string SpriteShader = "Microsoft.Xna.Framework.Platform.Graphics.Effect.Resources.SpriteEffect.ogl.mgfxo";

    /// <summary>The pixel shader's line that multiplies the texel by the vertex colour.</summary>
    internal static ReadOnlySpan<byte> ColourMultiply => "ps_r0 = ps_r0 * ps_v0;"u8;

    private static GraphicsDevice? _device;
    private static Effect? _effect;
    private static EffectParameter? _matrix;

    // The device whose texel-only shader has been compiled (see Warm).
    private static GraphicsDevice? _warmed;

    /// <summary>Begins an opaque sprite batch with <paramref name="sampler"/>; draw in white only.
    /// With <paramref name="scissored"/>, inside the device's scissor rectangle only.</summary>
    public static void Begin(SpriteBatch batch, SamplerState sampler, bool scissored = false)
    {
        var effect = Warmed(batch.GraphicsDevice) ? Effect(batch.GraphicsDevice) : null;
        if (effect is not null)
        {
            // The sprite shader's own projection: window pixels to clip space.
            var vp = batch.GraphicsDevice.Viewport;
            var projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, -1);
            if (batch.GraphicsDevice.UseHalfPixelOffset)
            {
                projection.M41 += -0.5f * projection.M11;
                projection.M42 += -0.5f * projection.M22;
            }

            _matrix!.SetValue(projection);
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, sampler, DepthStencilState.None,
            scissored ? Scissored.CullNone : RasterizerState.CullNone, effect);
    }

    /// <summary>Makes the texel-only shader and has the renderer compile it for drawing with
    /// <paramref name="sampler"/> (a software renderer compiles a shader program and its states at
    /// their first draw): one picture drawn wholly outside the window, so no pixel changes. Done
    /// once, while the window rests; from then on <see cref="Begin"/> draws with it.</summary>
    public static void Warm(SpriteBatch batch, SamplerState sampler)
    {
        var device = batch.GraphicsDevice;
        if (Warmed(device))
        {
            return;
        }

        _warmed = device;
        if (Effect(device) is null)
        {
            return;
        }

        // Of a side that is not a power of two, as the sky's picture is (the renderer compiles for each kind).
        using var picture = new Texture2D(device, 3, 3, false, SurfaceFormat.Color);
        Begin(batch, sampler);
        batch.Draw(picture, new Vector2(-1000, -1000), Color.White);
        batch.End();
        device.Textures[0] = null;
    }

    /// <summary>Whether <see cref="Warm"/> has been done for this device.</summary>
    public static bool Warmed(GraphicsDevice device) => _warmed == device;

    private static Effect? Effect(GraphicsDevice device)
    {
        if (_device != device)
        {
            _device = device;
            _effect = Make(device);
            _matrix = _effect?.Parameters["MatrixTransform"];
            if (_matrix is null)
            {
                _effect = null;
            }
        }

        return _effect;
    }

    private static Effect? Make(GraphicsDevice device)
    {
        try
        {
            return TexelOnlyShader() is { } bytes ? new Effect(device, bytes) : null;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The engine's sprite shader (an effect file) with the colour multiply taken out of
    /// its pixel shader, or null. The effect file holds the GLSL text as it is; the line is blanked
    /// with spaces of the same length, so the file's lengths stay right, and the effect's key is
    /// changed so the engine's cache does not hand back its own sprite shader for it.</summary>
    internal static byte[]? TexelOnlyShader()
    {
        using var stream = typeof(SpriteBatch).Assembly.GetManifestResourceStream(SpriteShader);
        if (stream is null)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var at = bytes.AsSpan().IndexOf(ColourMultiply);
        if (bytes.Length < 10 || !bytes.AsSpan(0, 4).SequenceEqual("MGFX"u8) || at < 0 || bytes.AsSpan(at + 1).IndexOf(ColourMultiply) >= 0)
        {
            return null;
        }

        bytes.AsSpan(at, ColourMultiply.Length).Fill((byte)' ');
        // The header: "MGFX", a version byte, a profile byte, then the effect's key.
        bytes[6] ^= 0x5A;
        return bytes;
    }
}
