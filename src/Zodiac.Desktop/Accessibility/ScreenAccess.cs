using Myra.Graphics2D.UI;
using Zodiac.Content;
using Zodiac.Desktop.Input;
using Zodiac.Desktop.Screen;
using Zodiac.Host.Accessibility;
using Zodiac.Host.Keys;
using Zodiac.Platform;
using Rectangle = System.Drawing.Rectangle;

namespace Zodiac.Desktop.Accessibility;

/// <summary>The one place the accessibility bridge reads the screen and acts on it: what is shown,
/// pressable and focused (as the key layer sees it), the labels' texts, the wheels' signs, the
/// ads, the window; and a screen reader's requests carried out through the key layer's hands (a
/// press runs the control's binding as a click does, a turn is the Down or Up key's short drag).
/// Frame thread only.</summary>
public sealed class ScreenAccess(
    ScreenBuilder screen,
    App.Game game,
    AdPresenter ads,
    KeyDriver keys,
    FrameLoop loop,
    Microsoft.Xna.Framework.Game window) : IAccessibleScreen
{
    public string Folder => game.PATH;

    private ScreenQueries Queries => screen.Queries;

    public bool Shown(string id) => Queries.Shown(id);

    public bool Pressable(string id) => Queries.OnScreen(id);

    public Rectangle Bounds(string id)
    {
        var b = Queries.Bounds(id);
        return new Rectangle(b.X, b.Y, b.Width, b.Height);
    }

    public string Text(string id) => Queries.Widget(id) is Label label ? LabelText(label) : "";

    private string LabelText(Label label) =>
        label.Id is { Length: > 0 } id && screen.Adapters.Adapted(label) && screen.Adapters.Adapter(id, typeof(ITextLabel)) is ITextLabel app
            ? RichText.Plain(app.Text)
            // A text of the layout itself, which the toolkit reads with its slashes doubled.
            : LineBreaks.Unbroken(label).Replace("//", "/", StringComparison.Ordinal);

    public string ControlText(string id)
    {
        var words = new List<string>();
        void Collect(Widget w)
        {
            if (!w.Visible)
            {
                return;
            }

            if (w is Label label && LabelText(label).Trim() is { Length: > 0 } text)
            {
                words.Add(text);
            }

            for (var i = 0; i < WidgetTree.ChildCount(w); i++)
            {
                Collect(WidgetTree.Child(w, i));
            }
        }

        Collect(Queries.Widget(id));
        return string.Join(' ', words);
    }

    public string? Focus => keys.Focus;

    public WheelValue Wheel(string id) => id switch
    {
        "koleso1" => new WheelValue(game.z1, Text("znak1")),
        "koleso2" => new WheelValue(game.z2, Text("znak2")),
        _ => new WheelValue(game.NumberZnak, Text("znak")),
    };

    public AdView Ad => new(
        ads.Interstitial is not null ? "interstitial" : ads.Video is not null ? "video" : null,
        ads.Interstitial is not null ? ads.CloseCountdown(loop.Now) : 0,
        ads.Confirming,
        ads.Video is not null ? ads.VideoCaption : "",
        ads.BannerShown,
        ads.Strings);

    public Rectangle Window
    {
        get
        {
            var place = window.Window.ClientBounds;
            var pp = window.GraphicsDevice.PresentationParameters;
            return new Rectangle(place.X, place.Y, pp.BackBufferWidth, pp.BackBufferHeight);
        }
    }

    public bool WindowActive => window.IsActive;

    public bool Carry(AccessibleRequest request)
    {
        var navigator = keys.Navigator;
        switch (request)
        {
            case AccessibleRequest.Press press when navigator.CanPress(press.Control):
                keys.Carry(new KeyAction.Press(press.Control));
                return true;
            case AccessibleRequest.Focus focus:
                return navigator.FocusOn(focus.Target);
            case AccessibleRequest.Turn turn when navigator.TurnFor(turn.Wheel, turn.Signs) is { } action:
                keys.Carry(action);
                return true;
            case AccessibleRequest.PressAd press when ads.FullScreenShown:
                ads.Press(press.Control);
                return true;
            default:
                return false;
        }
    }
}
