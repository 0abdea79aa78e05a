using Microsoft.Xna.Framework;
using Myra.Graphics2D.TextureAtlases;
using Myra.Graphics2D.UI;
using Zodiac.Platform;
using MyraImage = Myra.Graphics2D.UI.Image;

namespace Zodiac.Desktop.Screen;

/// <summary>The app's view of one widget of the screen description.</summary>
public class ElementAdapter(Widget widget, string id) : IElement
{
    public Widget Widget { get; } = widget;

    public string Id { get; } = id;

    public virtual bool Visible
    {
        get => Widget.Visible;
        set => Widget.Visible = value;
    }
}

/// <summary>A rotation kept as an angle in [0, 360), counter-clockwise positive, and drawn by the
/// wheel picture when the image has one.</summary>
public sealed class RotationHandle(SmoothTurningImage? picture) : IRotation
{
    private float _angle;

    public float Angle => _angle;

    public void Rotate(float degrees)
    {
        var a = (_angle + degrees) % 360f;
        if (a < 0f)
        {
            a += 360f;
        }

        if (a >= 360f)
        {
            a = 0f;
        }

        _angle = a;
        if (picture is not null)
        {
            picture.Angle = a;
        }
    }
}

public sealed class ImageAdapter(Widget widget, string id, SmoothTurningImage? picture) : ElementAdapter(widget, id), IImage
{
    public IRotation Rotation { get; } = new RotationHandle(picture);
}

public sealed class ButtonAdapter(Button button, string id, MyraImage? picture, Animator animator, bool entranceOnShow)
    : ElementAdapter(button, id), IButton
{
    public bool Interactable
    {
        get => button.Enabled;
        set => button.Enabled = value;
    }

    public override bool Visible
    {
        get => base.Visible;
        set
        {
            var appearing = value && !button.Visible;
            base.Visible = value;
            if (appearing && entranceOnShow)
            {
                animator.PlayEntrance(button);
            }
        }
    }

    /// <summary>The content picture shown now; each load makes a new texture, so the one it
    /// replaces (at a language switch) is disposed here.</summary>
    private Picture? _shown;

    public void SetPicture(IPicture? p)
    {
        if (picture is not null)
        {
            picture.Renderable = p is Picture pic ? new TextureRegion(pic.Texture) : null;
        }

        var next = p as Picture;
        if (_shown is not null && !ReferenceEquals(_shown, next))
        {
            _shown.Dispose();
        }

        _shown = next;
    }

    public void FireTrigger(string trigger)
    {
        if (trigger == "In")
        {
            animator.PlayEntrance(button);
        }
    }
}

/// <summary>A label. The text the app set is kept as set and read back unchanged; what the
/// toolkit draws is that text with its command character escaped, and for a rich label the
/// app's markup turned into the toolkit's.</summary>
public sealed class LabelAdapter(Label label, string id, bool rich) : ElementAdapter(label, id), IRichTextLabel
{
    private string _text = label.Text ?? "";

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            label.Text = rich ? ToolkitMarkup.Rich(_text, FontSize(label)) : ToolkitMarkup.Literal(_text);
        }
    }

    private static int FontSize(Label l) => l.Font is FontStashSharp.DynamicSpriteFont f ? (int)f.FontSize : 22;
}

public sealed class ScrollAdapter(ScrollViewer viewer, string id) : ElementAdapter(viewer, id), IScrollView
{
    private float _z;

    public Platform.Vector3 ContentLocalPosition
    {
        get => new(viewer.ScrollPosition.X, viewer.ScrollPosition.Y, _z);
        set
        {
            _z = value.Z;
            var max = viewer.ScrollMaximum;
            viewer.ScrollPosition = new Point(
                Math.Clamp((int)value.X, 0, Math.Max(0, max.X)),
                Math.Clamp((int)value.Y, 0, Math.Max(0, max.Y)));
        }
    }
}
