namespace Zodiac.Platform;

/// <summary>Any element of the screen that can be shown or hidden. A hidden element gets no input,
/// and the components it carries get no per-frame calls.</summary>
public interface IElement
{
    string Id { get; }
    bool Visible { get; set; }
}

/// <summary>An opaque picture handle from the resource loader.</summary>
public interface IPicture
{
}

/// <summary>An image element; its rotation handle turns it about the screen normal.</summary>
public interface IImage : IElement
{
    IRotation Rotation { get; }
}

public interface IButton : IElement
{
    /// <summary>A button that is not interactable shows but does not react to presses.</summary>
    bool Interactable { get; set; }

    /// <summary>Replaces the picture of the button's image; null leaves the button without one.</summary>
    void SetPicture(IPicture? picture);

    /// <summary>Fires a named trigger of the button's animation ("In": the entrance).</summary>
    void FireTrigger(string trigger);
}

/// <summary>A label that shows its text literally.</summary>
public interface ITextLabel : IElement
{
    string Text { get; set; }
}

/// <summary>A label whose text may carry the app's small markup (see <see cref="Content.RichText"/>).
/// Reading <see cref="ITextLabel.Text"/> back gives exactly the text that was set.</summary>
public interface IRichTextLabel : ITextLabel
{
}

public readonly record struct Vector3(float X, float Y, float Z);

public interface IScrollView : IElement
{
    /// <summary>Local position of the scrolled content; y grows as the content scrolls up.</summary>
    Vector3 ContentLocalPosition { get; set; }
}

/// <summary>Rotation of an element about the screen normal.</summary>
public interface IRotation
{
    /// <summary>Turns by a signed number of degrees; counter-clockwise as the user sees it is positive.</summary>
    void Rotate(float degrees);

    /// <summary>The current angle in [0, 360).</summary>
    float Angle { get; }
}
