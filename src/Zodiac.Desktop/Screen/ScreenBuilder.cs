using Microsoft.Xna.Framework.Graphics;
using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>Puts the screen together from the widgets of the screen description: the queries on
/// what is shown, the turning pictures and their prefetch, the styling, the followers and the
/// adapters with their bindings. Each job is its own class; this one only makes them, in the order
/// they need each other.</summary>
public sealed class ScreenBuilder
{
    /// <summary>Dresses widgets made by <see cref="ScreenStyling.LoadWidgets"/> in the look; needs the graphics device.</summary>
    public ScreenBuilder(ScreenDescription description, Project widgets, Look look, Animator animator, SpriteBatch batch)
    {
        Root = widgets.Root;
        Queries = new ScreenQueries(description, Root);
        Pictures = new TurningPictures(look, batch);
        Followers = new Followers(Queries);
        Styling = new ScreenStyling(look, Pictures, Followers);
        Styling.DressAll(Root);
        Adapters = new ScreenAdapters(description, Queries, animator, Pictures);
    }

    public Widget Root { get; }

    public ScreenQueries Queries { get; }

    public TurningPictures Pictures { get; }

    public Followers Followers { get; }

    public ScreenStyling Styling { get; }

    public ScreenAdapters Adapters { get; }
}
