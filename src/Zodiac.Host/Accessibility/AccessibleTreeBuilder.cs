/*
 * Turns one frame's screen state into an immutable AccessibleTree. The constructor fixes a slot
 * number for each id once, from the static tables and the layout's bindings; Build then looks ids
 * up in that catalogue and makes nodes only for what is shown now. Nodes gather in two lists, one
 * for the window and one for the open panel, which are sorted, given their parents and joined into
 * one flat list linked by slot. The only state that changes after construction is the generation
 * counter, and Build reads an IAccessibleScreen, so it belongs on the frame's thread.
 */
using System.Drawing;
using Zodiac.Host.Ads;
using Zodiac.Host.Screen;

namespace Zodiac.Host.Accessibility;

/// <summary>Builds the accessible tree from what the screen shows: the application, its window
/// named with the page's heading, and in the window the texts, controls and wheels shown now (in
/// reading order), the covering panel and the full-screen ad as dialogs, the banner as a region.
/// Every object has a fixed slot, from a catalogue of everything the screen can ever show.</summary>
public sealed class AccessibleTreeBuilder
{
    /// <summary>The page headings, most particular first: the first one shown names the window
    /// (the main menu's banner title is the app's name).</summary>
    public static readonly string[] Headings =
    [
        "TxtChoose", "TxtBannerRuzeravo", "FactBanner", "TxtChooseTest", "countText", "TxtUpTest",
        "TxtBannerInterst", "TxtChooseZnaki", "TxtVashaLove", "bannerTxt1",
    ];

    /// <summary>The labels a reader reads, in the order of the page: each entry is one text object
    /// (the prediction is read with its sign and date), a long text or a shorter label.</summary>
    public static readonly (string[] Labels, AccessibleRole Role, bool Long)[] Texts =
    [
        (["bannerTxt1"], AccessibleRole.Heading, false),
        (["bannerTxt2"], AccessibleRole.Label, false),
        (["TxtChoose"], AccessibleRole.Heading, false),
        (["TxtBannerRuzeravo"], AccessibleRole.Heading, false),
        (["TxtData", "TxtOtvetGor"], AccessibleRole.Text, true),
        (["TxtZavtra"], AccessibleRole.Label, false),
        (["FactBanner"], AccessibleRole.Heading, false),
        (["FactsText"], AccessibleRole.Text, true),
        (["countFact"], AccessibleRole.Label, false),
        (["TxtChooseTest"], AccessibleRole.Heading, false),
        (["countText"], AccessibleRole.Heading, false),
        (["qText"], AccessibleRole.Text, true),
        (["TxtUpTest"], AccessibleRole.Heading, false),
        (["ResultText"], AccessibleRole.Text, true),
        (["TxtBannerInterst"], AccessibleRole.Heading, false),
        (["TxtChooseZnaki"], AccessibleRole.Heading, false),
        (["TxtVashaLove"], AccessibleRole.Heading, false),
        (["scrollAnsLove"], AccessibleRole.Text, true),
    ];

    /// <summary>Each wheel's caption, which names it.</summary>
    public static readonly IReadOnlyDictionary<string, string> WheelCaptions = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["koleso"] = "TxtChoose",
        ["koleso1"] = "TxtGirl",
        ["koleso2"] = "TxtBoy",
    };

    /// <summary>The ids of the objects the host draws itself (not widgets of the layout).</summary>
    public const string AdDialog = "ad", Banner = "banner";

    /// <summary>
    /// AdNodes writes these ids out again as literals and looks up their slots, so an id used there
    /// must also be listed here or the lookup throws.
    /// </summary>
    private static readonly (string Id, AdControl Control)[] AdControls =
    [
        ("ad.close", AdControl.Close), ("ad.learnMore", AdControl.LearnMore), ("ad.quit", AdControl.Quit), ("ad.resume", AdControl.Resume),
    ];

    private readonly ScreenDescription _description;
    private readonly List<string> _controls;
    private readonly List<string> _wheels;
    /// <summary>
    /// Keyed by the panel's id; the key order decides which panel counts as open if more than one
    /// is shown.
    /// </summary>
    private readonly Dictionary<string, string> _modal;
    /// <summary>
    /// The inverse of _ids: _ids[_slots[id]] == id for each registered id.
    /// </summary>
    private readonly Dictionary<string, int> _slots = new(StringComparer.Ordinal);
    private readonly List<string> _ids = [];
    /// <summary>
    /// Raised before use, so the first tree built has generation 1.
    /// </summary>
    private int _generation;

    public AccessibleTreeBuilder(ScreenDescription description)
    {
        _description = description;
        var wheels = description.Bindings.Wheels;
        _wheels = [.. wheels];
        // The focus order comes first, without the wheels and without ids that have no control
        // binding; the next statement appends the bound controls that the focus order leaves out,
        // so they get nodes too.
        _controls = [.. description.Bindings.Keys.Focus.Where(id => !wheels.Contains(id) && description.Bindings.Controls.ContainsKey(id))];
        _controls.AddRange(description.Bindings.Controls.Keys.Where(id => !_controls.Contains(id)));
        _modal = description.Bindings.Keys.Modal;
        // These two must be added first: their slots have to come out as 0 and 1, the values of
        // AccessibleTree.Application and AccessibleTree.Window, which Build uses directly.
        foreach (var id in (string[])["app", "window"])
        {
            Add(id);
        }

        // A group of labels is one object, registered under its last label: "TxtData" with
        // "TxtOtvetGor" takes a single slot, that of "TxtOtvetGor". Build uses the same key.
        foreach (var (labels, _, _) in Texts)
        {
            Add(labels[^1]);
        }

        _controls.ForEach(Add);
        _wheels.ForEach(Add);
        foreach (var panel in _modal.Keys)
        {
            Add(panel);
        }

        Add(AdDialog);
        foreach (var (id, _) in AdControls)
        {
            Add(id);
        }

        Add(Banner);
    }

    /// <summary>
    /// The next free slot is the count of ids so far, so slots run from 0 without gaps. An id added
    /// again keeps its first slot, which lets the lists overlap harmlessly.
    /// </summary>
    private void Add(string id)
    {
        if (!_slots.ContainsKey(id))
        {
            _slots[id] = _ids.Count;
            _ids.Add(id);
        }
    }

    /// <summary>Every object the screen can show, by slot.</summary>
    public IReadOnlyList<string> Catalogue => _ids;

    /// <summary>Every widget id the tree reads from the layout, for the check against it.</summary>
    public IEnumerable<string> LayoutIds =>
        Headings.Concat(Texts.SelectMany(t => t.Labels)).Concat(WheelCaptions.Values).Concat(_controls).Concat(_wheels).Concat(_modal.Keys).Distinct();

    /// <summary>
    /// Searches by index because a failed search for the tuple itself would give a default entry,
    /// whose control is Close; -1 tells an unknown id apart and gives null.
    /// </summary>
    public static AdControl? AdControlOf(string id) =>
        Array.FindIndex(AdControls, c => c.Id == id) is var i and >= 0 ? AdControls[i].Control : null;

    public AccessibleTree Build(IAccessibleScreen screen)
    {
        var names = AccessibleNames.For(screen.Folder);
        var ad = screen.Ad;
        var covered = ad.FullScreen is not null;
        // Null when no panel is shown; Usable and Place both depend on it, so it is settled before
        // any node is made.
        var modal = _modal.Keys.FirstOrDefault(screen.Shown);
        var focus = screen.Focus;
        var window = screen.Window;
        var nodes = new List<AccessibleNode>();
        var inWindow = new List<AccessibleNode>();
        var inPanel = new List<AccessibleNode>();
        var shown = StateSet.Of(AccessibleState.Showing, AccessibleState.Visible);

        // The page under a panel or an ad takes no input: its objects are there, not sensitive.
        bool Usable(string id) => !covered && (modal is null || id == modal || _description.Holders(id).Contains(modal));
        // Enabled and Sensitive are set together or not at all; an object that is off stays in the
        // tree with its other states.
        StateSet Live(StateSet s, bool on) => on ? s.With(AccessibleState.Enabled).With(AccessibleState.Sensitive) : s;
        void Place(AccessibleNode node, string id) => (modal is not null && _description.Holders(id).Contains(modal) ? inPanel : inWindow).Add(node);

        foreach (var (labels, role, isLong) in Texts)
        {
            // Hidden and empty labels drop out, so a group is read with whatever parts it has, and
            // makes no node when none is left.
            var parts = labels.Where(screen.Shown).Select(screen.Text).Where(t => t.Length > 0).ToList();
            if (parts.Count == 0)
            {
                continue;
            }

            var key = labels[^1];
            var text = string.Join("\n\n", parts);
            var states = Live(shown.With(AccessibleState.ReadOnly).With(AccessibleState.MultiLine, isLong), Usable(key));
            // Aggregate has no seed and would throw on an empty sequence; the check on parts above
            // guarantees at least one shown label. A shown label with empty text still widens the
            // bounds.
            var bounds = labels.Where(screen.Shown).Select(screen.Bounds).Aggregate(Rectangle.Union);
            // A long text is named by the page's heading, since its own words would be too much
            // for a name; other roles are named by their text on one line. The unflattened text
            // goes along in either case.
            Place(new AccessibleNode(_slots[key], key, role, role == AccessibleRole.Text ? Heading(screen) : OneLine(text), "", states, bounds, text), key);
        }

        foreach (var id in _controls)
        {
            // A control that is shown but has no width yet is left out, as there is nowhere to
            // point at it.
            if (!screen.Shown(id) || screen.Bounds(id) is not { Width: > 0 } bounds)
            {
                continue;
            }

            var states = Live(shown.With(AccessibleState.Focusable).With(AccessibleState.Focused, focus == id), screen.Pressable(id) && Usable(id));
            var words = OneLine(screen.ControlText(id));
            var name = names.ForControl(id) ?? words;
            // The visible words become the description only when the name differs from them, so a
            // reader does not say the same thing twice.
            Place(new AccessibleNode(_slots[id], id, AccessibleRole.PushButton, name, name == words ? "" : words, states, bounds)
            { Actions = [AccessibleAction.Press] }, id);
        }

        foreach (var id in _wheels)
        {
            if (!screen.Shown(id))
            {
                continue;
            }

            var value = screen.Wheel(id);
            // The name is empty when the wheel has no caption entry or its caption label is
            // hidden.
            var caption = WheelCaptions.TryGetValue(id, out var c) && screen.Shown(c) ? OneLine(screen.Text(c)) : "";
            var states = Live(shown.With(AccessibleState.Focusable).With(AccessibleState.Vertical).With(AccessibleState.Focused, focus == id), Usable(id));
            Place(new AccessibleNode(_slots[id], id, AccessibleRole.Slider, caption, "", states, screen.Bounds(id), Value: value)
            { Actions = [AccessibleAction.NextSign, AccessibleAction.PreviousSign] }, id);
        }

        // Sorting comes before the panel and the ad are appended, so these stay last among the
        // window's children. AccessibleTree.At searches from the last child back and relies on
        // that to find a dialog before the page under it. Rows compare by exact Y: an object at Y
        // 100, X 300 precedes one at Y 101, X 10.
        Sort(inWindow);
        Sort(inPanel);
        if (modal is not null)
        {
            var panel = _slots[modal];
            var states = Live(shown.With(AccessibleState.Modal), !covered);
            // The panel's children go straight to the result with the panel as parent; the panel
            // itself joins the window's list and gets its parent with the others below.
            nodes.AddRange(inPanel.Select(n => n with { Parent = panel }));
            inWindow.Add(new AccessibleNode(panel, modal, AccessibleRole.Dialog, names.LanguagePanel, "", states, screen.Bounds(modal))
            { Children = [.. inPanel.Select(n => n.Slot)] });
        }

        // A full-screen ad takes precedence: the banner has no node while one is up.
        if (ad.FullScreen is not null)
        {
            inWindow.Add(AdNodes(ad, window.Size, nodes));
        }
        else if (ad.Banner)
        {
            // The same height as AdPresenter.BannerStrip: a 1080 x 1920 window has scale 2, so the
            // strip is 112 high and starts at Y 1808. Keep the two in step.
            var h = (int)Math.Round(AdPresenter.BannerHeight * AdPresenter.Scale(window.Size));
            inWindow.Add(new AccessibleNode(_slots[Banner], Banner, AccessibleRole.Landmark, AccessibleNames.For(ad.Strings.Language).Advertisement, "",
                shown.With(AccessibleState.Enabled).With(AccessibleState.Sensitive), new Rectangle(0, window.Height - h, window.Width, h)));
        }

        // The copies get their parent only here, so anything meant to sit directly in the window
        // must be in the list by now.
        nodes.AddRange(inWindow.Select(n => n with { Parent = AccessibleTree.Window }));
        var frameStates = Live(shown.With(AccessibleState.Resizable).With(AccessibleState.Active, screen.WindowActive), true);
        // Placed at the origin because node bounds are in window pixels; AccessibleTree.OnScreen
        // adds the window's place on the screen.
        nodes.Add(new AccessibleNode(AccessibleTree.Window, "window", AccessibleRole.Frame, Heading(screen), "", frameStates, new Rectangle(Point.Empty, window.Size))
        { Parent = AccessibleTree.Application, Children = [.. inWindow.Select(n => n.Slot)] });
        // Named by the main menu's title whether or not that label is shown, and left with the
        // default parent of -1 as the root.
        nodes.Add(new AccessibleNode(AccessibleTree.Application, "app", AccessibleRole.Application, OneLine(screen.Text("bannerTxt1")), "", StateSet.Empty, Rectangle.Empty)
        { Children = [AccessibleTree.Window] });
        return new AccessibleTree(nodes, window, names.Locale, ++_generation);
    }

    /// <summary>The full-screen ad as a dialog: named as the ad, its countdown or caption as its
    /// description, with the controls it draws.</summary>
    private AccessibleNode AdNodes(AdView ad, Size window, List<AccessibleNode> nodes)
    {
        // The ad speaks the language of its own strings, which need not be that of the page's
        // folder.
        var names = AccessibleNames.For(ad.Strings.Language);
        var s = ad.Strings;
        var dialog = _slots[AdDialog];
        var shown = StateSet.Of(AccessibleState.Showing, AccessibleState.Visible, AccessibleState.Focusable);
        var live = shown.With(AccessibleState.Enabled).With(AccessibleState.Sensitive);
        var controls = new List<AccessibleNode>();
        void Control(string id, string name, Rectangle bounds, bool sensitive) =>
            controls.Add(new AccessibleNode(_slots[id], id, AccessibleRole.PushButton, name, "", sensitive ? live : shown, bounds)
            { Parent = dialog, Actions = [AccessibleAction.Press] });

        string description;
        // While the question is up only its two answers are offered, so this case is tested before
        // the kind of ad.
        if (ad.Confirming)
        {
            description = s.CloseQuestion;
            Control("ad.quit", s.Close, AdPresenter.QuitBox(window), true);
            Control("ad.resume", s.Resume, AdPresenter.ResumeBox(window), true);
        }
        else if (ad.FullScreen == "video")
        {
            description = ad.Caption;
            Control("ad.close", s.Close, AdPresenter.CloseBox(window), true);
            Control("ad.learnMore", s.LearnMore, AdPresenter.LearnMoreBox(window), true);
        }
        else
        {
            // With 3.2 seconds left the close button is listed but not sensitive and the
            // description tells the wait; at 0 it becomes sensitive and the description is empty.
            var closable = ad.CloseCountdown <= 0;
            description = closable ? "" : names.ClosesIn(ad.CloseCountdown);
            Control("ad.close", s.Close, AdPresenter.CloseBox(window), closable);
        }

        nodes.AddRange(controls);
        // Covers the whole window, so a point that misses the ad's buttons still finds the dialog
        // and not the page beneath. The caller sets its parent.
        return new AccessibleNode(dialog, AdDialog, AccessibleRole.Dialog, names.Advertisement, description,
            StateSet.Of(AccessibleState.Showing, AccessibleState.Visible, AccessibleState.Enabled, AccessibleState.Sensitive, AccessibleState.Modal),
            new Rectangle(Point.Empty, window))
        { Children = [.. controls.Select(c => c.Slot)] };
    }

    /// <summary>
    /// The first shown heading decides even if its text is empty; with "TxtChoose" and "bannerTxt1"
    /// both shown, "TxtChoose" is used. No shown heading gives an empty name.
    /// </summary>
    private static string Heading(IAccessibleScreen screen) =>
        Headings.FirstOrDefault(screen.Shown) is { } heading ? OneLine(screen.Text(heading)) : "";

    /// <summary>
    /// Pieces between line ends and tabs are trimmed, blank ones dropped and the rest joined by one
    /// space: "Good\r\n  day " becomes "Good day". Runs of spaces inside a piece stay.
    /// </summary>
    private static string OneLine(string text) =>
        string.Join(' ', text.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    /// <summary>Reading order: top to bottom, then left to right.</summary>
    private static void Sort(List<AccessibleNode> nodes) =>
        nodes.Sort((a, b) => a.Bounds.Y != b.Bounds.Y ? a.Bounds.Y.CompareTo(b.Bounds.Y) : a.Bounds.X.CompareTo(b.Bounds.X));
}
