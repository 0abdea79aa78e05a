using Myra.Graphics2D.UI;

namespace Zodiac.Desktop.Screen;

/// <summary>A layout container marked _follows="id" is shown exactly while that element is, so an
/// empty container never takes a press meant for what lies under it.</summary>
public sealed class Followers(ScreenQueries queries)
{
    private readonly List<(Widget Container, string Followed)> _marked = [];
    private (Widget Container, Widget Followed)[]? _following;

    public void Add(Widget container, string followed) => _marked.Add((container, followed));

    public void Sync()
    {
        // The followed widgets are looked up once, at the first frame (after the styling).
        _following ??= [.. _marked.Select(f => (f.Container, queries.Widget(f.Followed)))];
        foreach (var (container, followed) in _following)
        {
            var visible = followed.Visible;
            if (container.Visible != visible)
            {
                container.Visible = visible;
            }
        }
    }
}
