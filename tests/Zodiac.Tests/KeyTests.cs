/*
 * Drives the keyboard navigation against a game on a test rig and checks which action each key
 * leads to. RigKeys answers the navigator's questions from the screen model and the game, then
 * carries out the actions it returns, so a key changes the game as a press or a wheel turn would.
 * KeyTests opens a page on a new rig by a list of steps and sends keys or wheel notches there.
 * Tests that call Navigator.Handle or Navigator.Notches check the decision alone; those that go
 * through Key or Notches of RigKeys carry it out too. The synthetic drag and the check of the
 * bindings are tested without a rig.
 */
using Zodiac.App;
using Zodiac.Host.Keys;
using Zodiac.Host.Screen;
using Zodiac.Platform;
using Zodiac.Wheels;

namespace Zodiac.Tests;

/// <summary>The keyboard over the rig: the shipped key map and bindings, the screen model's idea
/// of what can be pressed, presses through the bindings, turns through the synthetic drag.</summary>
public sealed class RigKeys : IKeyScreen
{
    private readonly Rig _rig;

    /// <summary>
    /// With null the navigator reads the shipped bindings; otherwise the given JSON is paired with
    /// the shipped layout. The screen model reads the shipped bindings either way, so an action for
    /// a control bound only in the given JSON has no operation to run in Carry.
    /// </summary>
    public RigKeys(Rig rig, string? bindingsJson = null)
    {
        _rig = rig;
        Model = new ScreenModel(rig);
        var assets = ScreenModel.AssetsFolder();
        var description = bindingsJson is null
            ? ScreenDescription.FromFolder(assets)
            : new ScreenDescription(File.ReadAllText(Path.Combine(assets, "layout.xmmp")), bindingsJson);
        // The navigator is handed this object as its screen, so Model is set before it: Pressable,
        // Shown and Text all answer from Model.
        Navigator = new KeyNavigator(description, this);
    }

    public ScreenModel Model { get; }

    public KeyNavigator Navigator { get; }

    /// <summary>
    /// Set by a test to put an ad over the page. Key and Notches here don't look at it; the
    /// navigator has to ask.
    /// </summary>
    public bool AdCovering { get; set; }

    public string? Fact(string name) => CopyFacts.Of(_rig.Game, name);

    /// <summary>
    /// Holds the actions in the order they came, each added before it is carried out. A key that
    /// gave null leaves no entry.
    /// </summary>
    public List<KeyAction> Done { get; } = [];

    /// <summary>
    /// Stricter than Shown: a button must also be interactable. An answer button still making its
    /// entrance is shown but not pressable.
    /// </summary>
    public bool Pressable(string id) => Model.Pressable(id);

    public bool Shown(string id) => Model.ShownWithHolders(id);

    /// <summary>
    /// Gives an empty string for an element that only the layout has and for one that isn't a text
    /// label, so the caller never gets null.
    /// </summary>
    public string Text(string id) => Model.AppElement(id) is ITextLabel label ? label.Text : "";

    /// <summary>A key, carried out as the host does: a press runs the control's binding after the
    /// frame's component steps; a turn runs its drag to the end.</summary>
    public KeyAction? Key(Key key, bool shift = false, bool control = false)
    {
        var action = Navigator.Handle(new KeyPress(key, shift, control));
        Carry(action);
        return action;
    }

    /// <summary>
    /// A positive count turns the wheel forward, a negative one back, one sign a notch. On the
    /// pair's page upperHalf chooses the wheel: 2 with true takes the first sign from 0 to 2.
    /// </summary>
    public KeyAction? Notches(int notches, bool upperHalf)
    {
        var action = Navigator.Notches(notches, upperHalf);
        Carry(action);
        return action;
    }

    /// <summary>
    /// Only presses and turns change the rig. Scrolling, copying and full screen are recorded and
    /// returned but have no effect here, so tests check them by the returned action.
    /// </summary>
    private void Carry(KeyAction? action)
    {
        if (action is null)
        {
            return;
        }

        Done.Add(action);
        switch (action)
        {
            case KeyAction.Press press:
                // Run doesn't ask whether the control can be pressed, so a wrong choice by the
                // navigator is carried out and shows in the test. The frame stepped afterwards
                // lets the components act on the change before the next key.
                Model.Run(press.Control);
                _rig.Step();
                break;
            case KeyAction.Turn turn:
                _rig.Drag.Turn(turn.Signs, turn.Half);
                // The turn is spread over frames, so the rig runs until the drag is over;
                // otherwise the next key would arrive in the middle of it and the sign would be
                // read too early.
                Assert.True(_rig.RunUntil(() => !_rig.Drag.Busy), "the turn did not end");

                break;
        }
    }
}

public class KeyTests
{
    /// <summary>Opens a page from the main menu by the steps of a person: a control's name presses
    /// it; "sign" chooses sign 2 on the open wheel; "signs" sets both wheels of the pair; "answers"
    /// waits until the answer buttons take presses.</summary>
    private static (Rig Rig, RigKeys Keys) Open(params string[] steps)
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
                case "signs":
                    // The wheels take no turn until their delay has passed, hence the wait with a
                    // little to spare. Then each wheel is pressed and released without being
                    // moved, which leaves both on sign 0: the result page reads "en pair 0+0".
                    rig.Run(Sovmest.Delay + 0.05);
                    rig.Press(700);
                    rig.Release();
                    rig.Press(200);
                    rig.Release();
                    break;
                case "answers":
                    // The buttons become pressable only when the whole entrance is over, so
                    // waiting for the last of the three covers the others.
                    Assert.True(rig.RunUntil(() => keys.Model.Pressable("answerBttns[2]")), "the answers did not come in");

                    break;
                default:
                    // Press goes through the pointer and refuses a control that is hidden or
                    // disabled, so a step that doesn't fit the page fails here under its own name.
                    Assert.True(keys.Model.Press(step), $"{step} could not be pressed");
                    break;
            }
        }

        return (rig, keys);
    }

    /// <summary>
    /// The control Enter presses need not be the one in focus: on a wheel, Enter presses the page's
    /// forward button. On the pair's page the first Tab goes to "koleso1" and Enter gives "ras".
    /// Nor does the first Tab go to the first of the round: it passes over "back" where there is
    /// anything else, and starts the main menu at "St".
    /// </summary>
    public static TheoryData<string[], string, string?> Pages => new()
    {
        // steps to the page | the focus's round, in reading order | what Enter presses on the first Tab's control
        { [], "langButton rateButton exit St _2018 btnTest Like More privacy", "St" },
        { ["St"], "back koleso dalee", "dalee" },
        { ["St", "sign", "dalee"], "back uznatnow", "uznatnow" },
        { ["_2018", "sign", "dalee"], "back vpered", "vpered" },
        { ["_2018", "sign", "dalee", "vpered"], "back nazad vpered", "nazad" },
        { ["btnTest"], "back testButton0 testButton1 testButton2 testButton3 testButton4 testButton5", "testButton0" },
        { ["btnTest", "testButton3"], "", null },
        { ["btnTest", "testButton3", "answers"], "answerBttns[0] answerBttns[1] answerBttns[2]", "answerBttns[0]" },
        { ["Like"], "back Flirt Iskl Money Sovmest", "Flirt" },
        { ["Like", "Money"], "back koleso dalee", "dalee" },
        { ["Like", "Money", "sign", "dalee"], "back", "back" },
        { ["Like", "Sovmest"], "back koleso1 koleso2 ras", "ras" },
        { ["Like", "Sovmest", "signs", "ras"], "back", "back" },
        { ["langButton"], "langClose lang_ru lang_en lang_fr lang_de lang_is lang_pt", "lang_ru" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Tab_visits_what_can_be_pressed_in_reading_order_and_Enter_presses_it(string[] steps, string round, string? enter)
    {
        var (_, keys) = Open(steps);
        Assert.Equal(round, string.Join(" ", keys.Navigator.Targets()));

        // A whole round of Tab comes back to where it started, through every target once.
        Assert.Null(keys.Key(Key.Tab));
        var first = keys.Navigator.Focus;
        var seen = new List<string?> { first };
        // The first target already has the focus, so one Tab fewer than there are targets reaches
        // the last of them. On a page without targets the loop doesn't run and the focus stays
        // null.
        foreach (var _ in keys.Navigator.Targets().Skip(1))
        {
            keys.Key(Key.Tab);
            seen.Add(keys.Navigator.Focus);
        }

        keys.Key(Key.Tab);
        Assert.Equal(first, keys.Navigator.Focus);
        // Both sides are sorted because the first Tab may start inside the round: the main menu
        // starts at "St", the fourth of nine. A control visited twice or missed still makes the
        // lists differ. OfType drops the null focus of an empty page.
        Assert.Equal(round.Length == 0 ? [] : [.. round.Split(' ').OrderBy(s => s, StringComparer.Ordinal)], seen.OfType<string>().OrderBy(s => s, StringComparer.Ordinal));
        if (round.Length > 0)
        {
            // Back from the first control leads to the last one visited, so the round also closes
            // in reverse. The Tab after it returns the focus to the first control, which the check
            // of Enter needs.
            keys.Key(Key.Tab, shift: true);
            Assert.Equal(seen[^1], keys.Navigator.Focus);
            keys.Key(Key.Tab);
        }

        // Handle only decides; the press isn't carried out, and the page stays as it is.
        Assert.Equal(enter is null ? null : new KeyAction.Press(enter), keys.Navigator.Handle(new KeyPress(Key.Enter)));
    }

    [Fact]
    public void Tab_Enter_Down_Enter_from_the_main_menu_shows_and_stores_a_prediction()
    {
        var (rig, keys) = Open();
        keys.Key(Key.Tab);
        keys.Key(Key.Enter);
        Assert.Equal(ScreenMode.HoroscopeSign, rig.Game.Type);
        // The new page has its focus without another Tab, since the ring was already shown when
        // Enter opened it.
        Assert.Equal("koleso", keys.Navigator.Focus);
        // Before the delay is over the wheel would ignore the Down key and the sign would stay 0.
        rig.Run(NewBehaviourScript.Delay + 0.05);
        keys.Key(Key.Down);
        Assert.Equal(1, rig.Game.NumberZnak);
        keys.Key(Key.Enter);
        Assert.Equal(ScreenMode.HoroscopeAnswer, rig.Game.Type);
        Assert.True(rig.Game.TxtOtvetGor.Visible);
        // The prediction is stored under the sign's number: one Down from sign 0 gives sign 1,
        // hence "Pred1".
        Assert.Equal(rig.Game.TxtOtvetGor.Text, rig.Settings.GetString("Pred1"));
        Assert.Equal("uznatnow", keys.Navigator.Focus);
    }

    [Fact]
    public void The_ring_shows_once_a_key_is_used_and_goes_with_the_pointer()
    {
        var (_, keys) = Open();
        Assert.False(keys.Navigator.RingShown);
        Assert.Null(keys.Navigator.Focus);
        keys.Key(Key.Tab);
        keys.Key(Key.Tab);
        Assert.Equal("_2018", keys.Navigator.Focus);
        keys.Navigator.PointerUsed();
        Assert.Null(keys.Navigator.Focus);

        // Enter without a ring shows it on the page's first control and presses nothing.
        Assert.Null(keys.Key(Key.Enter));
        Assert.Equal("St", keys.Navigator.Focus);
        // A wheel notch counts as use of the pointer and hides the ring, even on the main menu,
        // where there is no wheel to turn.
        keys.Notches(1, upperHalf: true);
        Assert.False(keys.Navigator.RingShown);
    }

    [Fact]
    public void Answer_buttons_take_the_focus_only_once_their_entrance_is_over()
    {
        var (rig, keys) = Open("btnTest", "testButton0");
        // This Tab finds nothing to focus but still turns the ring on. That is why the focus lands
        // on the first answer by itself once the buttons can be pressed.
        keys.Key(Key.Tab);
        // The 300 frames are only a limit. If the buttons never become pressable, the loop ends
        // and the check of the focus after it fails.
        for (var i = 0; i < 300 && !keys.Model.Pressable("answerBttns[2]"); i++)
        {
            // Shown one by one, none pressable yet: the ring has nowhere to go.
            Assert.Null(keys.Navigator.Focus);
            rig.Step();
        }

        Assert.Equal("answerBttns[0]", keys.Navigator.Focus);
        keys.Key(Key.Enter);
        Assert.Equal(1, rig.Game.count);
        // The first answer brings the next question, whose buttons are still coming in. A second
        // Enter right away therefore finds no target, and the count stays at 1.
        Assert.Null(keys.Navigator.Focus);
        Assert.Null(keys.Key(Key.Enter));
        Assert.Equal(1, rig.Game.count);
    }

    /// <summary>
    /// The main menu and a test's question show no "back", so Escape gives null there.
    /// </summary>
    public static TheoryData<string[], string?> Escapes => new()
    {
        { [], null },
        { ["St"], "back" },
        { ["Like", "Sovmest"], "back" },
        { ["btnTest", "testButton0"], null },
        { ["langButton"], "langClose" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Escape_presses_back_where_shown_and_closes_the_language_panel(string[] steps, string? pressed)
    {
        var (_, keys) = Open(steps);
        // Key carries the press out, so for "langClose" the panel is really closed by the time its
        // visibility is checked.
        Assert.Equal(pressed is null ? null : new KeyAction.Press(pressed), keys.Key(Key.Escape));
        if (pressed == "langClose")
        {
            Assert.False(keys.Model.ShownWithHolders("lang"));
        }
    }

    [Fact]
    public void The_language_panel_keeps_the_focus_off_the_menu_under_it()
    {
        var (_, keys) = Open("langButton");
        // The panel has seven targets, so ten Tabs go past the end of the round, where the focus
        // could slip to the menu.
        foreach (var _ in Enumerable.Range(0, 10))
        {
            keys.Key(Key.Tab);
            Assert.StartsWith("lang", keys.Navigator.Focus, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Under_an_ad_keys_do_nothing_but_quit_and_full_screen()
    {
        var (rig, keys) = Open("St");
        keys.AdCovering = true;
        foreach (var k in new[] { Key.Tab, Key.Enter, Key.Space, Key.Escape, Key.Down, Key.PageDown })
        {
            Assert.Null(keys.Navigator.Handle(new KeyPress(k)));
        }

        Assert.Null(keys.Navigator.Handle(new KeyPress(Key.C, Control: true)));
        Assert.Null(keys.Navigator.Notches(2, upperHalf: true));
        Assert.Equal(ScreenMode.HoroscopeSign, rig.Game.Type);
        Assert.IsType<KeyAction.FullScreen>(keys.Navigator.Handle(new KeyPress(Key.F11)));
        // Carry runs only presses and turns, so the quit is counted only if the key gave a press.
        // It works on a page other than the main menu because Run doesn't ask whether the control
        // is shown.
        keys.Key(Key.Q, control: true);
        Assert.Equal(1, rig.System.Quits);
    }

    /// <summary>
    /// Each number is a count of notches, all made from sign 0, and the result is their sum around
    /// a circle of twelve: -1 gives 11, and 12 comes back to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 3)]
    [InlineData(new[] { -1 }, 11)]
    [InlineData(new[] { 1, 1, -1 }, 1)]
    [InlineData(new[] { 12 }, 0)]
    public void Each_turn_moves_the_wheel_by_one_sign_through_its_own_rules(int[] turns, int sign)
    {
        var (rig, keys) = Open("St");
        rig.Run(NewBehaviourScript.Delay + 0.05);
        foreach (var t in turns)
        {
            keys.Notches(t, upperHalf: false);
        }

        Assert.Equal(sign, rig.Game.NumberZnak);
        // The label holds the language before the colon and the name after it, as in "en:Gemini",
        // so the second part is compared.
        Assert.Equal(Fixture.SignNames[sign], rig.Game.znak.Text.Split(':')[1]);
        // A forward sign turns the wheel by -30 degrees, so adding 30 for each turn should leave
        // zero or whole circles. The rest folds the difference into -180 to 180: 360 becomes 0,
        // and 359.99 becomes -0.01 and not a large error.
        var off = (((rig.Game.koleso.Rotation.Angle + (30f * turns.Sum())) % 360f) + 540f) % 360f - 180f;
        Assert.InRange(off, -0.01f, 0.01f);
    }

    [Fact]
    public void A_turn_before_the_wheel_runs_changes_nothing()
    {
        var (rig, keys) = Open("St");
        keys.Key(Key.Down);
        Assert.Equal("", rig.Game.znak.Text);
        Assert.Equal(0f, rig.Game.koleso.Rotation.Angle);
        rig.Run(NewBehaviourScript.Delay);
        keys.Key(Key.Down);
        // The result is 1 and not 2: the turn made too early is lost, not kept until the wheel
        // runs.
        Assert.Equal(1, rig.Game.NumberZnak);
    }

    [Fact]
    public void On_the_pair_a_notch_turns_the_wheel_of_its_half_and_a_key_the_focused_wheel()
    {
        var (rig, keys) = Open("Like", "Sovmest");
        rig.Run(Sovmest.Delay + 0.05);
        keys.Notches(2, upperHalf: true);
        Assert.Equal((2, 0), (rig.Game.z1, rig.Game.z2));
        // The second label is still empty, which shows that the notches in the upper half didn't
        // touch the lower wheel.
        Assert.Equal("", rig.Game.znak2.Text);
        keys.Notches(-1, upperHalf: false);
        Assert.Equal((2, 11), (rig.Game.z1, rig.Game.z2));

        keys.Key(Key.Tab);
        Assert.Equal("koleso1", keys.Navigator.Focus);
        keys.Key(Key.Down);
        keys.Key(Key.Tab);
        keys.Key(Key.Up);
        // Down adds one to the first wheel, 2 to 3, and Up takes one from the second, 11 to 10.
        // NumberZnak, the sign of the single wheel, stays 0.
        Assert.Equal((3, 10), (rig.Game.z1, rig.Game.z2));
        Assert.Equal(0, rig.Game.NumberZnak);
        keys.Key(Key.Enter);
        Assert.Equal(ScreenMode.CompatResult, rig.Game.Type);
        Assert.Equal("en pair 3+10", rig.Game.scrollAnsLove.Text);
    }

    /// <summary>
    /// The same key can scroll on one page and give null on another: "St" has a wheel but no long
    /// text for Page Down, and the main menu has neither for Down.
    /// </summary>
    public static TheoryData<string[], Key, KeyAction?> TextKeys => new()
    {
        { ["Like", "Flirt", "sign", "dalee"], Key.PageDown, new KeyAction.ScrollText("resultScroll", Scroll.PageDown) },
        { ["Like", "Flirt", "sign", "dalee"], Key.Down, new KeyAction.ScrollText("resultScroll", Scroll.LineDown) },
        { ["Like", "Sovmest", "signs", "ras"], Key.End, new KeyAction.ScrollText("scr", Scroll.Bottom) },
        { ["_2018", "sign", "dalee"], Key.Home, new KeyAction.ScrollText("factsScroll", Scroll.Top) },
        { ["_2018", "sign", "dalee"], Key.Up, new KeyAction.ScrollText("factsScroll", Scroll.LineUp) },
        { ["St"], Key.PageDown, null },
        { [], Key.Down, null },
    };

    [Theory]
    [MemberData(nameof(TextKeys))]
    public void Long_texts_scroll_by_page_line_and_end_keys(string[] steps, Key key, KeyAction? expected)
    {
        var (_, keys) = Open(steps);
        Assert.Equal(expected, keys.Navigator.Handle(new KeyPress(key)));
    }

    /// <summary>
    /// The facts page has a scrolling text too, but there Page Up and Page Down belong to the
    /// pager; only Up, Down, Home and End scroll it. Nothing is a real action, unlike the null of a
    /// key with no meaning on the page.
    /// </summary>
    public static TheoryData<string[], Key, KeyAction?> PagerKeys => new()
    {
        { ["_2018", "sign", "dalee"], Key.Right, new KeyAction.Press("vpered") },
        { ["_2018", "sign", "dalee"], Key.PageDown, new KeyAction.Press("vpered") },
        // At the first page there is no way back, and the key does nothing else either.
        { ["_2018", "sign", "dalee"], Key.Left, new KeyAction.Nothing() },
        { ["_2018", "sign", "dalee"], Key.PageUp, new KeyAction.Nothing() },
        { ["_2018", "sign", "dalee", "vpered"], Key.Left, new KeyAction.Press("nazad") },
        { ["_2018", "sign", "dalee", "vpered"], Key.PageUp, new KeyAction.Press("nazad") },
        // Off the pager: Page Up and Down scroll, Left and Right do nothing.
        { ["Like", "Flirt", "sign", "dalee"], Key.PageUp, new KeyAction.ScrollText("resultScroll", Scroll.PageUp) },
        { ["Like", "Flirt", "sign", "dalee"], Key.Right, null },
        { ["St"], Key.Left, null },
    };

    [Theory]
    [MemberData(nameof(PagerKeys))]
    public void The_facts_pager_turns_by_the_arrow_and_page_keys(string[] steps, Key key, KeyAction? expected)
    {
        var (_, keys) = Open(steps);
        Assert.Equal(expected, keys.Navigator.Handle(new KeyPress(key)));
    }

    [Fact]
    public void Seven_pages_forward_by_keys_show_the_interstitial_as_seven_presses_of_the_arrow_do()
    {
        var (rig, keys) = Open("_2018", "sign", "dalee");
        rig.Ads.Current.Loaded = true;
        // The count of ads is checked before each press, so an ad that came before the seventh
        // would fail the test at the press after it.
        for (var i = 0; i < 7; i++)
        {
            Assert.Equal(0, rig.Ads.Shown);
            keys.Key(Key.Right);
        }

        Assert.Equal((7, 7), (rig.Game.fad, rig.Game.cntFcts));
        Assert.Equal(1, rig.Ads.Shown);
    }

    [Fact]
    public void A_notch_on_a_text_page_scrolls_it_by_lines()
    {
        var (_, keys) = Open("Like", "Flirt", "sign", "dalee");
        // The sign of the notches gives the direction and their number the lines: -2 becomes two
        // lines up. The half of the screen doesn't matter on a page without wheels.
        Assert.Equal(new KeyAction.ScrollText("resultScroll", Scroll.LineUp, 2), keys.Navigator.Notches(-2, upperHalf: false));
    }

    /// <summary>
    /// The expected texts are patterns: the test fills in {date} and {title} from the running game
    /// and puts the language before "Gemini". Null means that the page has no main text to copy.
    /// </summary>
    public static TheoryData<string[], string?> Copies => new()
    {
        { [], null },
        { ["St"], null },
        { ["St", "sign", "dalee"], "Gemini\n{date}\n\nen prediction" },
        { ["Like", "Flirt", "sign", "dalee"], "en NameFlirt 2\n\nen Flirt 2" },
        { ["_2018", "sign", "dalee"], "{title}\n\nen fact 2.0" },
        // The pair's result names its two signs, which its page does not show.
        { ["Like", "Sovmest", "signs", "ras"], "en key 27\n\nen:Aries + en:Aries\n\nen pair 0+0" },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void Ctrl_C_copies_the_pages_main_text_as_plain_text(string[] steps, string? expected)
    {
        var (rig, keys) = Open(steps);
        var action = keys.Navigator.Handle(new KeyPress(Key.C, Control: true));
        if (expected is null)
        {
            Assert.Null(action);
            return;
        }

        var text = Assert.IsType<KeyAction.Copy>(action).Text;
        var date = $"{rig.Game.d1}.{rig.Game.d2}.{rig.Game.d3}";
        var wanted = expected.Replace("Gemini", "en:Gemini").Replace("{date}", date).Replace("{title}", rig.Game.FactBanner.Text);
        // Which prediction is drawn isn't known beforehand. The copy must begin with the fixed
        // part and end with the very text on the page; other texts are compared whole.
        if (wanted.EndsWith("en prediction", StringComparison.Ordinal))
        {
            Assert.StartsWith(wanted, text, StringComparison.Ordinal);
            Assert.EndsWith(rig.Game.TxtOtvetGor.Text, text, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(wanted, text);
        }
    }

    [Fact]
    public void A_copied_test_result_has_its_heading_the_tests_name_and_no_markup()
    {
        var (rig, keys) = Open("btnTest", "testButton0");
        for (var q = 0; q < 20; q++)
        {
            // Each question's buttons come in anew, so every one of the twenty answers has to wait
            // for them.
            Assert.True(rig.RunUntil(() => keys.Model.Pressable("answerBttns[0]")), $"question {q + 1} did not come in");
            keys.Model.Press("answerBttns[0]");
        }

        rig.Run(1);
        Assert.Equal(ScreenMode.TestResult, rig.Game.Type);
        // The result is replaced by a known text with bold marks, so the check doesn't depend on
        // the answers given and shows that the marks are taken out.
        rig.Game.ResultText.Text = "You are **very** calm.";
        var copy = Assert.IsType<KeyAction.Copy>(keys.Navigator.Handle(new KeyPress(Key.C, Control: true)));
        Assert.Equal("en key 29\n\nen key 12\n\nYou are very calm.", copy.Text);
    }

    /// <summary>
    /// Odd heights are included because the middle is a whole number: 961 gives 480, and the upper
    /// half starts above it. Any may use the whole height.
    /// </summary>
    [Theory]
    [InlineData(640, WheelHalf.Upper, 1)]
    [InlineData(640, WheelHalf.Lower, -1)]
    [InlineData(961, WheelHalf.Upper, -1)]
    [InlineData(1921, WheelHalf.Lower, 1)]
    [InlineData(960, WheelHalf.Any, 1)]
    public void A_synthetic_drag_travels_one_sign_inside_its_half_and_lets_the_real_pointer_back(int height, WheelHalf half, int signs)
    {
        var real = new FakePointer { ScreenHeight = height, Y = 3 };
        var drag = new DragPointer(real);
        drag.Turn(signs, half);
        var ys = new List<float>();
        var (downs, ups) = (0, 0);
        for (var t = 0.0; drag.Busy; t += 1.0 / 60)
        {
            drag.Tick(t);
            downs += drag.PrimaryWentDown ? 1 : 0;
            ups += drag.PrimaryWentUp ? 1 : 0;
            // The frame of the release is left out, so ys holds only positions with the button
            // down, and its ends give the length of the drag.
            if (!drag.PrimaryWentUp)
            {
                ys.Add(drag.Y);
            }
        }

        Assert.Equal((1, 1), (downs, ups));
        Assert.InRange(ys.Count, 3, 30);
        // A forward turn drags downwards, so y falls by Travel for signs of 1 and rises by it for
        // -1.
        Assert.Equal(-signs * DragPointer.Travel, ys[^1] - ys[0], 3);
        var middle = height / 2;
        Assert.All(ys, y => Assert.True(half switch { WheelHalf.Upper => y > middle, WheelHalf.Lower => y <= middle, _ => y >= 0 && y <= height }, $"y {y} of {height}"));

        // Each step moves on in the drag's direction: the wheel turns one way, smoothly.
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.True((p.Second - p.First) * -signs >= 0));
        // With the drag over, the position and the press must come from the real pointer again: y
        // is its 3, not the last point of the drag.
        drag.Tick(1);
        Assert.Equal(3, drag.Y);
        real.PrimaryWentDown = true;
        Assert.True(drag.PrimaryWentDown);
    }

    [Fact]
    public void The_check_reports_a_control_the_focus_never_visits()
    {
        // Takes "ras" out of the list by its exact text, spaces included. If the list in
        // bindings.json is rewritten, nothing is replaced and the check for the problem fails, so
        // this text must follow the file.
        var json = File.ReadAllText(Path.Combine(ScreenModel.AssetsFolder(), "bindings.json")).Replace("\"koleso1\", \"koleso2\", \"ras\",", "\"koleso1\", \"koleso2\",", StringComparison.Ordinal);
        var description = new ScreenDescription(File.ReadAllText(Path.Combine(ScreenModel.AssetsFolder(), "layout.xmmp")), json);
        Assert.Contains("the focus never visits 'ras'", description.Problems(typeof(Game), ComponentRegistry.Types));
        // The unchanged files must give no problems at all, so any new control left out of the
        // focus order fails here.
        Assert.Empty(ScreenDescription.FromFolder(ScreenModel.AssetsFolder()).Problems(typeof(Game), ComponentRegistry.Types));
    }
}
