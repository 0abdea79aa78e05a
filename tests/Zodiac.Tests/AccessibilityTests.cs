/*
 * Builds the accessible tree from a running rig and checks its roles, names, states, events and
 * text units. RigAccess answers the tree builder's questions from the rig's game and its key
 * model, and holds an ad and a window rectangle that tests set by hand. Most tests call Open to
 * walk to a page, build a tree, change something, build again and compare the two with
 * AccessibleEvents.Between. Where trees are compared, one builder makes both, because the tests
 * look up nodes by slot across them. Outlet takes the listening client's place for the tests that
 * drive AccessibleSync frame by frame.
 */
using System.Drawing;
using Zodiac.Host.Accessibility;
using Zodiac.Host.Ads;
using Zodiac.Host.Keys;
using Zodiac.Host.Screen;
using Zodiac.Wheels;

namespace Zodiac.Tests;

/// <summary>The accessible tree over the rig: the app's own pages, as the screen model shows them,
/// with the shipped description.</summary>
public sealed class RigAccess(Rig rig, RigKeys keys) : IAccessibleScreen
{
    private static readonly ScreenDescription Layout = ScreenDescription.FromFolder(ScreenModel.AssetsFolder());
    /// <summary>
    /// Position in this list is the row number in Bounds: index 0 lands at y 10 and index 3 at y
    /// 70. Rows are 18 high at a pitch of 20, so no two elements overlap.
    /// </summary>
    private static readonly List<string> LayoutOrder = [.. Layout.Widgets.Keys];

    /// <summary>
    /// Set by a test to put an ad over the page; it is independent of the rig's own ads, so a tree
    /// must be built again after each change.
    /// </summary>
    public AdView Ad { get; set; } = AdView.None;

    public List<AccessibleRequest> Requests { get; } = [];

    public Rectangle Window { get; set; } = new(100, 50, 540, 960);

    public string Folder => rig.Game.PATH;

    public bool Shown(string id) => keys.Model.ShownWithHolders(id);

    public bool Pressable(string id) => keys.Model.Pressable(id);

    /// <summary>The rig has no layout engine: each element gets a row of its own, in the layout's order.</summary>
    public Rectangle Bounds(string id) => new(10, 10 + (LayoutOrder.IndexOf(id) * 20), 100, 18);

    /// <summary>
    /// Goes through RichText.Plain, so expected texts taken from here are compared in the same
    /// plain form as the tree's.
    /// </summary>
    public string Text(string id) => Zodiac.Content.RichText.Plain(keys.Text(id));

    /// <summary>The texts of the labels the layout puts in the control.</summary>
    public string ControlText(string id) =>
        string.Join(' ', Layout.Widgets.Where(w => w.Value == "Label" && Layout.Holders(w.Key).Contains(id) && Shown(w.Key)).Select(w => Text(w.Key)));

    public string? Focus => keys.Navigator.Focus;

    /// <summary>
    /// An id other than the two numbered wheels falls through to the single wheel's number and
    /// label, so a mistyped id gives a value here instead of an error.
    /// </summary>
    public WheelValue Wheel(string id) => id switch
    {
        "koleso1" => new WheelValue(rig.Game.z1, Text("znak1")),
        "koleso2" => new WheelValue(rig.Game.z2, Text("znak2")),
        _ => new WheelValue(rig.Game.NumberZnak, Text("znak")),
    };

    public bool WindowActive => true;

    /// <summary>
    /// Only records the request and reports success; nothing is pressed or focused in the rig.
    /// Tests therefore check which requests arrived and in what order, not their effect on the
    /// page.
    /// </summary>
    public bool Carry(AccessibleRequest request)
    {
        Requests.Add(request);
        return true;
    }
}

public class AccessibilityTests
{
    private static readonly ScreenDescription Description = ScreenDescription.FromFolder(ScreenModel.AssetsFolder());

    /// <summary>
    /// Starts the rig and then plays the steps in order. Each step is a control id to press, except
    /// the word "sign", which turns the wheel to sign 2 through the rig. A press that is refused
    /// fails the test at once, so a wrong path is not mistaken for a wrong tree.
    /// </summary>
    private static (Rig Rig, RigKeys Keys, RigAccess Access) Open(params string[] steps)
    {
        var rig = new Rig().Start();
        var keys = new RigKeys(rig);
        foreach (var step in steps)
        {
            switch (step)
            {
                case "sign":
                    rig.ChooseSign(2);
                    break;
                default:
                    Assert.True(keys.Model.Press(step), $"{step} could not be pressed");
                    break;
            }
        }

        return (rig, keys, new RigAccess(rig, keys));
    }

    /// <summary>
    /// Single throws when the id is missing or appears twice, so each lookup also checks that the
    /// node is there exactly once.
    /// </summary>
    private static AccessibleNode Node(AccessibleTree tree, string id) => tree.Nodes.Single(n => n.Id == id);

    /// <summary>
    /// Joins the matching ids in ordinal order, where capitals come before the underscore and the
    /// underscore before small letters: "St _2018 btnTest". Expected strings must be written in
    /// that order. With a parent given, only its direct children count, and no match gives an empty
    /// string.
    /// </summary>
    private static string Ids(AccessibleTree tree, AccessibleRole role, AccessibleNode? under = null) =>
        string.Join(' ', tree.Nodes.Where(n => n.Role == role && (under is null || n.Parent == under.Slot)).Select(n => n.Id).Order(StringComparer.Ordinal));

    [Fact]
    public void Every_id_the_tree_reads_is_in_the_layout()
    {
        var builder = new AccessibleTreeBuilder(Description);
        // An id the builder reads but the layout lacks would never match a widget, so a renamed
        // control shows up here rather than as a node silently absent from the tree.
        Assert.DoesNotContain(builder.LayoutIds, id => !Description.Widgets.ContainsKey(id));
        Assert.Equal(builder.Catalogue.Count, builder.Catalogue.Distinct().Count());
    }

    /// <summary>
    /// Button and slider lists are complete, not samples: a control added to one of these pages
    /// must be added to its row, in the ordinal order that Ids produces.
    /// </summary>
    public static TheoryData<string[], string, string, string> Pages => new()
    {
        // steps | the heading that names the window | push buttons | sliders
        { [], "bannerTxt1", "Like More St _2018 btnTest exit langButton privacy rateButton", "" },
        { ["St"], "TxtChoose", "back dalee", "koleso" },
        { ["St", "sign", "dalee"], "TxtBannerRuzeravo", "back uznatnow", "" },
        { ["Like", "Sovmest"], "TxtChooseZnaki", "back ras", "koleso1 koleso2" },
        { ["_2018", "sign", "dalee"], "FactBanner", "back vpered", "" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_is_the_window_named_by_its_heading_with_its_controls_and_wheels(string[] steps, string heading, string buttons, string sliders)
    {
        var (_, _, access) = Open(steps);
        var tree = new AccessibleTreeBuilder(Description).Build(access);
        var window = tree[AccessibleTree.Window]!;
        // A heading may break over lines in the layout, but the window's name is one line, so each
        // line break is expected as a space.
        Assert.Equal((AccessibleRole.Frame, access.Text(heading).Replace('\n', ' ')), (window.Role, window.Name));
        Assert.Equal(AccessibleRole.Application, tree[AccessibleTree.Application]!.Role);
        Assert.Equal(buttons, Ids(tree, AccessibleRole.PushButton));
        Assert.Equal(sliders, Ids(tree, AccessibleRole.Slider));
        Assert.All(tree.Nodes.Where(n => n.Role == AccessibleRole.PushButton), b =>
        {
            Assert.NotEqual("", b.Name);
            Assert.True(b.Has(AccessibleState.Sensitive) && b.Has(AccessibleState.Showing) && b.Has(AccessibleState.Focusable), b.Id);
        });
    }

    [Fact]
    public void The_prediction_reads_with_its_sign_and_date_and_its_change_is_told_as_a_text_change()
    {
        var (rig, keys, access) = Open("St", "sign", "dalee");
        var builder = new AccessibleTreeBuilder(Description);
        // Kept as the older side of the comparison; it has to be built before the label changes,
        // or there would be no difference to tell.
        var before = builder.Build(access);
        var prediction = Node(before, "TxtOtvetGor");
        Assert.Equal(AccessibleRole.Text, prediction.Role);
        // The node's text is the date, an empty line, then the prediction. A change in the
        // prediction alone therefore replaces the joined text, date included, as the insert event
        // below shows.
        Assert.Equal(access.Text("TxtData") + "\n\n" + access.Text("TxtOtvetGor"), prediction.Text);
        Assert.True(prediction.Has(AccessibleState.ReadOnly) && prediction.Has(AccessibleState.MultiLine));

        // A fresh prediction (as after a rewarded video) replaces the text.
        rig.Label("TxtOtvetGor").Text = "Новый день ♉ приносит перемены.";
        var events = AccessibleEvents.Between(before, builder.Build(access));
        var changes = events.Where(e => e.Member == "TextChanged" && e.Slot == prediction.Slot).ToList();
        Assert.Equal(["delete", "insert"], changes.Select(e => e.Detail));
        // The delete event carries the length of the whole old text, counted in runes like the
        // offsets clients use, and the insert event the length of the whole new one.
        Assert.Equal(AccessibleEvents.Runes(prediction.Text!), changes[0].Detail2);
        Assert.Equal(access.Text("TxtData") + "\n\n" + "Новый день ♉ приносит перемены.", changes[1].Value);
        Assert.Equal(AccessibleEvents.Runes((string)changes[1].Value!), changes[1].Detail2);
    }

    [Fact]
    public void Under_the_language_panel_the_page_is_there_but_not_sensitive_and_the_panel_is_a_dialog_with_its_close()
    {
        var (_, _, access) = Open("langButton");
        var tree = new AccessibleTreeBuilder(Description).Build(access);
        var panel = Node(tree, "lang");
        Assert.Equal((AccessibleRole.Dialog, AccessibleNames.English.LanguagePanel, AccessibleTree.Window), (panel.Role, panel.Name, panel.Parent));
        Assert.True(panel.Has(AccessibleState.Modal));
        Assert.Equal("langClose lang_de lang_en lang_fr lang_is lang_pt lang_ru", Ids(tree, AccessibleRole.PushButton, panel));
        Assert.Equal(AccessibleNames.English.Close, Node(tree, "langClose").Name);
        // Children holds slots, not nodes, so each one is resolved through the tree's indexer.
        Assert.All(panel.Children, c => Assert.True(tree[c]!.Has(AccessibleState.Sensitive)));
        var page = Node(tree, "St");
        // The page stays a child of the window beside the panel. It is still showing, and only the
        // loss of the sensitive and enabled states tells a client that it can't be used.
        Assert.Equal(AccessibleTree.Window, page.Parent);
        Assert.True(page.Has(AccessibleState.Showing));
        Assert.False(page.Has(AccessibleState.Sensitive) || page.Has(AccessibleState.Enabled));
    }

    [Fact]
    public void The_answer_buttons_are_not_sensitive_while_they_come_in()
    {
        var (rig, keys, access) = Open("btnTest", "testButton3");
        var builder = new AccessibleTreeBuilder(Description);
        // Stops at the moment the answers are visible but not yet pressable; the next assertion
        // confirms that this gap exists before the tree is checked against it.
        Assert.True(rig.RunUntil(() => keys.Model.ShownWithHolders("answerBttns[0]")), "the answers did not show");
        Assert.False(keys.Model.Pressable("answerBttns[0]"));
        var coming = Node(builder.Build(access), "answerBttns[0]");
        Assert.True(coming.Has(AccessibleState.Showing));
        Assert.False(coming.Has(AccessibleState.Sensitive));

        // Waits for the answer at index 2 but then reads index 0, so index 0 has to be pressable
        // by the time index 2 is.
        Assert.True(rig.RunUntil(() => keys.Model.Pressable("answerBttns[2]")), "the answers did not come in");
        Assert.True(Node(builder.Build(access), "answerBttns[0]").Has(AccessibleState.Sensitive));
    }

    /// <summary>
    /// Remaining time is rounded up, so 2.3 reads as 3 and 0.4 as 1, and the text does not reach
    /// zero while the close control is still locked. At 0 the description is empty and the control
    /// is sensitive.
    /// </summary>
    public static TheoryData<string, double, bool, string> Interstitials => new()
    {
        // language of the ad texts | seconds left | the close control sensitive | the dialog's description
        { "en", 2.3, false, "Can be closed in 3 s" },
        { "ru", 0.4, false, "Закрыть можно через 1 с" },
        { "de", 0, true, "" },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void An_interstitial_is_a_dialog_over_a_page_that_takes_no_input_whose_close_waits_for_the_countdown(string language, double left, bool closable, string description)
    {
        var (_, _, access) = Open();
        var strings = AdStrings.All.Single(s => s.Language == language);
        access.Ad = new AdView("interstitial", left, false, "", true, strings);
        var tree = new AccessibleTreeBuilder(Description).Build(access);
        var ad = Node(tree, AccessibleTreeBuilder.AdDialog);
        var close = Node(tree, "ad.close");
        Assert.Equal((AccessibleRole.Dialog, AccessibleNames.For(language).Advertisement, description), (ad.Role, ad.Name, ad.Description));
        Assert.Equal((strings.Close, closable, ad.Slot), (close.Name, close.Has(AccessibleState.Sensitive), close.Parent));
        // The expected box comes from the window's size alone, so the 100, 50 position of the
        // window must not be added to the bounds.
        Assert.Equal(AdPresenter.CloseBox(access.Window.Size), close.Bounds);
        Assert.False(Node(tree, "St").Has(AccessibleState.Sensitive));

        // Under a full-screen ad the banner is not shown.
        Assert.DoesNotContain(tree.Nodes, n => n.Id == AccessibleTreeBuilder.Banner);
    }

    [Fact]
    public void The_banner_is_a_labelled_region_along_the_bottom_of_the_window()
    {
        var (_, _, access) = Open();
        access.Ad = AdView.None with { Banner = true, Strings = AdStrings.French };
        // Twice the default size in each direction. The banner is expected across the full 1080
        // width, from y 1920 - 112 = 1808 down to the lower edge.
        access.Window = new Rectangle(0, 0, 1080, 1920);
        var banner = Node(new AccessibleTreeBuilder(Description).Build(access), AccessibleTreeBuilder.Banner);
        Assert.Equal((AccessibleRole.Landmark, "Publicité"), (banner.Role, banner.Name));
        Assert.Equal(new Rectangle(0, 1920 - 112, 1080, 112), banner.Bounds);
    }

    [Fact]
    public void A_page_change_tells_the_children_gone_and_come_and_the_windows_new_name_and_the_focus_moves_after()
    {
        var (rig, keys, access) = Open();
        var builder = new AccessibleTreeBuilder(Description);
        keys.Key(Key.Tab);
        var menu = builder.Build(access);
        Assert.True(Node(menu, "St").Has(AccessibleState.Focused));

        keys.Key(Key.Enter);
        var wheel = builder.Build(access);
        var events = AccessibleEvents.Between(menu, wheel);
        // Writes an event as member, detail and element id. For a child event the id is that of
        // the child in its value, not of the parent that sent it. Both trees are searched because
        // a removed node is only in the old one and an added node only in the new.
        string Of(AccessibleEvent e) => $"{e.Member}:{e.Detail}:{menu.Nodes.Concat(wheel.Nodes).First(n => n.Slot == ((e.Value as AccessibleEvent.Child)?.Slot ?? e.Slot)).Id}";
        var told = events.Select(Of).ToList();

        Assert.Contains("PropertyChange:accessible-name:window", told);
        Assert.Contains("ChildrenChanged:remove:St", told);
        Assert.Contains("ChildrenChanged:add:koleso", told);
        Assert.Contains("ChildrenChanged:add:back", told);

        // The ring moved to the wheel page's start (the wheel): it is there before it is focused.
        Assert.Equal("koleso", keys.Navigator.Focus);
        // The assertion above has shown that the add event exists, so its index is at least 0; a
        // missing focus event would give -1 and fail here too.
        Assert.True(told.IndexOf("StateChanged:focused:koleso") > told.IndexOf("ChildrenChanged:add:koleso"));
        // Detail1 is the child's index. Removals must run from the highest index down, so that
        // taking one out does not shift the ones still to be told: 4 before 2, not 2 before 4.
        var removed = events.Where(e => e.Member == "ChildrenChanged" && e.Detail == "remove").Select(e => e.Detail1).ToList();
        Assert.Equal(removed.OrderDescending(), removed);

        // Tab within a page: the focus that leaves is told first.
        keys.Key(Key.Tab);
        var moved = AccessibleEvents.Between(wheel, builder.Build(access)).Where(e => e.Member == "StateChanged").Select(Of).ToList();
        Assert.Equal(["StateChanged:focused:koleso", "StateChanged:focused:dalee"], moved);
        // With no earlier tree there is nothing to compare, and no events come out.
        Assert.Empty(AccessibleEvents.Between(null, wheel));
    }

    [Fact]
    public void An_ad_coming_up_and_going_announces_itself_as_a_window()
    {
        var (_, _, access) = Open();
        var builder = new AccessibleTreeBuilder(Description);
        var page = builder.Build(access);
        access.Ad = new AdView("video", 0, false, "Reward in 5 s", false, AdStrings.English);
        var video = builder.Build(access);
        // The slot is read while the ad is up and used again after it has gone, when the new tree
        // no longer has a node to ask.
        var ad = Node(video, AccessibleTreeBuilder.AdDialog).Slot;
        var up = AccessibleEvents.Between(page, video);
        Assert.Contains(up, e => e is { Member: "ChildrenChanged", Detail: "add", Slot: AccessibleTree.Window } && e.Value is AccessibleEvent.Child c && c.Slot == ad);
        Assert.Contains(up, e => e is { Interface: "Window", Member: "Create" } && e.Slot == ad);
        Assert.Equal("Reward in 5 s", Node(video, AccessibleTreeBuilder.AdDialog).Description);
        Assert.Equal("ad.close ad.learnMore", Ids(video, AccessibleRole.PushButton, Node(video, AccessibleTreeBuilder.AdDialog)));

        access.Ad = AdView.None;
        var gone = AccessibleEvents.Between(video, builder.Build(access));
        Assert.Contains(gone, e => e is { Member: "ChildrenChanged", Detail: "remove" } && e.Value is AccessibleEvent.Child c && c.Slot == ad);
        Assert.Contains(gone, e => e is { Interface: "Window", Member: "Destroy" } && e.Slot == ad);
    }

    private sealed class Outlet : IAccessibleOutlet
    {
        public bool Listening { get; set; }

        public bool Wanted { get; set; }

        public List<(AccessibleTree Tree, IReadOnlyList<AccessibleEvent> Events)> Published { get; } = [];

        public Queue<AccessibleRequest> Requests { get; } = new();

        /// <summary>
        /// Clears Wanted because one published tree answers the waiting client; left set, it would
        /// ask for another build on the next frame.
        /// </summary>
        public void Publish(AccessibleTree tree, IReadOnlyList<AccessibleEvent> events)
        {
            Published.Add((tree, events));
            Wanted = false;
        }

        public bool TryTakeRequest(out AccessibleRequest request) => Requests.TryDequeue(out request!);
    }

    [Fact]
    public void The_tree_is_kept_up_only_while_a_client_listens_and_at_most_ten_times_a_second()
    {
        var (_, keys, access) = Open();
        var outlet = new Outlet();
        // AfterFrame gives null when no build is pending, or else the time at which a held-back
        // build falls due. Times are plain seconds passed in by the test, so nothing here waits on
        // a real clock.
        var sync = new AccessibleSync(access, new AccessibleTreeBuilder(Description), outlet);

        // Nobody listens: nothing is built, whatever changes.
        Assert.Null(sync.AfterFrame(1.0, changed: true));
        Assert.Empty(outlet.Published);

        // A client waits for the tree: it is built at once, without events (nobody saw the last one).
        outlet.Wanted = true;
        Assert.Null(sync.AfterFrame(1.01, changed: false));
        Assert.Single(outlet.Published);
        Assert.Empty(outlet.Published[0].Events);

        // While listening, a still frame builds nothing; a change soon after is held back to its time.
        outlet.Listening = true;
        Assert.Null(sync.AfterFrame(1.02, changed: false));
        keys.Key(Key.Tab);
        // The last build was at 1.01, so the one asked for at 1.03 is put off until 1.01 plus
        // BuildEvery. The focus move is noticed even though the frame reports no change.
        Assert.Equal(1.01 + AccessibleSync.BuildEvery, sync.AfterFrame(1.03, changed: false)!.Value, 6);
        Assert.Single(outlet.Published);
        // Nothing new happens in this frame; the build held back earlier is now due and is carried
        // out.
        Assert.Null(sync.AfterFrame(1.12, changed: false));
        Assert.Equal(2, outlet.Published.Count);
        Assert.Contains(outlet.Published[1].Events, e => e is { Member: "StateChanged", Detail: "focused", Detail1: 1 });

        // Not listening any more: the next listener's first tree comes without events again.
        outlet.Listening = false;
        Assert.Null(sync.AfterFrame(1.5, changed: true));
        outlet.Listening = true;
        keys.Key(Key.Tab);
        sync.AfterFrame(1.6, changed: true);
        // The focus moved between the two builds, so comparing with the old tree would have told
        // of it. An empty list shows that the old tree was dropped when listening stopped.
        Assert.Empty(outlet.Published[^1].Events);
    }

    [Fact]
    public void Requests_are_carried_out_in_order_on_the_frame()
    {
        var (_, _, access) = Open();
        var outlet = new Outlet();
        var sync = new AccessibleSync(access, new AccessibleTreeBuilder(Description), outlet);
        // An empty queue gives false; true means that at least one request was carried out.
        Assert.False(sync.CarryRequests());
        outlet.Requests.Enqueue(new AccessibleRequest.Focus("Like"));
        outlet.Requests.Enqueue(new AccessibleRequest.Press("Like"));
        Assert.True(sync.CarryRequests());
        Assert.Equal([new AccessibleRequest.Focus("Like"), new AccessibleRequest.Press("Like")], access.Requests);
    }

    /// <summary>
    /// Ends are exclusive, and a unit keeps the space or line break that follows it: "Aries " is 0
    /// to 6 and "rules. " 6 to 13, so the word after offset 8 is "Taurus ", 13 to 20. Asking past
    /// the last line gives an empty text at the end, 35 to 35.
    /// </summary>
    public static TheoryData<string, int, AccessibleText.Unit, int, string, int, int> Units => new()
    {
        // text | offset | unit | which (-1 before, 0 at, 1 after) | the unit's text | start | end
        { "Aries rules. Taurus waits!\nNew line", 3, AccessibleText.Unit.Word, 0, "Aries ", 0, 6 },
        { "Aries rules. Taurus waits!\nNew line", 8, AccessibleText.Unit.Word, 1, "Taurus ", 13, 20 },
        { "Aries rules. Taurus waits!\nNew line", 14, AccessibleText.Unit.Sentence, 0, "Taurus waits!\n", 13, 27 },
        { "Aries rules. Taurus waits!\nNew line", 14, AccessibleText.Unit.Sentence, -1, "Aries rules. ", 0, 13 },
        { "Aries rules. Taurus waits!\nNew line", 30, AccessibleText.Unit.Line, 0, "New line", 27, 35 },
        { "Aries rules. Taurus waits!\nNew line", 30, AccessibleText.Unit.Line, 1, "", 35, 35 },
        { "♈ 𝔸b", 2, AccessibleText.Unit.Character, 0, "𝔸", 2, 3 },
        { "", 0, AccessibleText.Unit.Line, 0, "", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void A_text_is_read_by_characters_words_sentences_and_lines(string text, int offset, AccessibleText.Unit unit, int which, string expected, int start, int end) =>
        Assert.Equal((expected, start, end), new AccessibleText(text).Around(offset, unit, which));

    [Fact]
    public void Offsets_count_characters_not_code_units()
    {
        // The third character takes two UTF-16 code units, so the string's own Length is 5 while
        // the text counts 4, and "b" is at offset 3.
        var text = new AccessibleText("♈ 𝔸b");
        Assert.Equal(4, text.Length);
        // An end of -1 means up to the end of the text; further down, a start beyond the end gives
        // an empty string instead of throwing.
        Assert.Equal("𝔸b", text.Slice(2, -1));
        Assert.Equal(0x1D538, text.CharacterAt(2));
        Assert.Equal("", text.Slice(5, 9));
    }

    [Theory]
    [InlineData("ru")]
    [InlineData("en")]
    [InlineData("fr")]
    [InlineData("de")]
    [InlineData("is")]
    [InlineData("pt")]
    public void Every_folder_names_every_icon_only_control_and_counts_down_in_whole_seconds(string folder)
    {
        var names = AccessibleNames.For(folder);
        Assert.Equal(folder, names.Folder);
        // ForControl gives null for a control that has no name here, and OfType drops those,
        // leaving the named ones. The count is exact, so a newly named control must change it in
        // every language.
        var icons = Description.Bindings.Controls.Keys.Select(names.ForControl).OfType<string>().ToList();
        Assert.Equal(9, icons.Count);
        Assert.All(icons, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        // 2.2 seconds must read as 3; rounding to the nearest or down would give 2.
        Assert.Contains("3", names.ClosesIn(2.2), StringComparison.Ordinal);
    }
}
