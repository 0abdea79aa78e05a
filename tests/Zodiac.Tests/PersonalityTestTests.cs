/*
 * Covers the personality tests from parsing a question bank to showing a result. A run starts with
 * CloseMenu1 and one of six start methods, then alternates between timed steps that reveal the
 * question and buttons and a call to answersButtons, until the twentieth answer leads to the
 * result page. Time is the rig's own clock, moved on by Run, so delays are checked by looking just
 * before and just after they are due. The seed given to the rig makes the choice of result
 * repeatable.
 */
using Zodiac.App;
using Zodiac.Content;

namespace Zodiac.Tests;

public class PersonalityTestTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>
    /// The order matters: arrange edits the resources before Start loads them, and the test is
    /// started only after CloseMenu1 has opened the choice page. Without a start action the Intuit
    /// test is used.
    /// </summary>
    private static Rig NewTest(int seed = 1, Action<Rig>? arrange = null, Action<Game>? start = null)
    {
        var rig = new Rig(seed: seed);
        arrange?.Invoke(rig);
        rig.Start();
        rig.Game.CloseMenu1();
        (start ?? (g => g.Intuit()))(rig.Game);
        return rig;
    }

    private static FakeButton[] Buttons(Rig rig) => rig.Game.answerBttns.Cast<FakeButton>().ToArray();

    /// <summary>
    /// Gives one digit per button in array order, so "110" means the first two are shown and the
    /// third is hidden.
    /// </summary>
    private static string ShownButtons(Rig rig) => string.Concat(Buttons(rig).Select(b => b.Visible ? '1' : '0'));

    private static bool AllPressable(Rig rig) => Buttons(rig).All(b => b.Interactable);

    /// <summary>
    /// Not the opposite of AllPressable: with one of three buttons enabled, this is true and the
    /// other false. Tests use this one to prove that no button is enabled yet.
    /// </summary>
    private static bool AnyPressable(Rig rig) => Buttons(rig).Any(b => b.Interactable);

    /// <summary>Frames until the given time after t0.</summary>
    private static void At(Rig rig, double t0, double t) => rig.Run(t0 + t - rig.Now);

    /// <summary>
    /// Fails the test if the buttons do not become pressable before RunUntil gives up.
    /// </summary>
    private static void WaitUntilPressable(Rig rig)
    {
        Assert.True(rig.RunUntil(() => AllPressable(rig)));
    }

    private static void Answer(Rig rig, int button)
    {
        WaitUntilPressable(rig);
        rig.Game.answersButtons(button);
    }

    /// <summary>
    /// The function receives the zero-based question number and returns the button to press;
    /// without it, button 0 is pressed each time. The final 0.6 seconds cover the half-second delay
    /// before the result page.
    /// </summary>
    private static string RunToResult(Rig rig, Func<int, int>? button = null)
    {
        for (var n = 0; n < Game.QuestionsPerTest; n++)
        {
            Answer(rig, button?.Invoke(n) ?? 0);
        }

        rig.Run(0.6);
        Assert.Equal(ScreenMode.TestResult, rig.Game.Type);
        return rig.Label("ResultText").Text;
    }

    private static string NumberedLines(int n, bool finalLf) =>
        Fixture.Lines(Enumerable.Range(0, n).Select(i => $"L{i}")) + (finalLf ? "\n" : "");

    /// <summary>
    /// The count is whole groups only: 81 / 4 and 83 / 4 both give 20 with the remainder ignored,
    /// and 84 / 4 gives 21.
    /// </summary>
    [Theory]
    [InlineData(80, false, 20)]
    [InlineData(80, true, 20)] // 81 lines: the final LF adds an empty one
    [InlineData(83, false, 20)]
    [InlineData(84, false, 21)]
    public void Parse_takes_whole_groups_of_four_lines(int lines, bool finalLf, int questions)
    {
        var game = new Rig().Game;
        game.parse(new TextResource("bank", NumberedLines(lines, finalLf)));

        Assert.Equal(questions, game.ques!.Length);
        for (var q = 0; q < questions; q++)
        {
            // For q = 1 the question is L4 and the answers are L5, L6 and L7.
            Assert.Equal($"L{4 * q}", game.ques[q].question);
            Assert.Equal([$"L{(4 * q) + 1}", $"L{(4 * q) + 2}", $"L{(4 * q) + 3}"], game.ques[q].answers);
        }
    }

    [Fact]
    public void Parse_of_an_empty_text_gives_no_questions()
    {
        var game = new Rig().Game;
        // Fills two questions first, so the empty result proves that the old bank was replaced and
        // not merely left unset.
        game.parse(new TextResource("bank", NumberedLines(8, false)));
        game.parse(new TextResource("bank", ""));
        Assert.Empty(game.ques!);
    }

    [Fact]
    public void A_blank_line_between_groups_shifts_the_groups_after_it()
    {
        var game = new Rig().Game;
        // Groups are counted by position, with no regard for blank lines. The 13 lines make three
        // groups: the blank line becomes the second question, c1 becomes the third, and c2 is left
        // over and dropped.
        game.parse(new TextResource("bank", "q0\na0\nb0\nc0\n\nq1\na1\nb1\nc1\nq2\na2\nb2\nc2"));

        Assert.Equal(3, game.ques!.Length);
        Assert.Equal("q0", game.ques[0].question);
        Assert.Equal("", game.ques[1].question);
        Assert.Equal(["q1", "a1", "b1"], game.ques[1].answers);
        Assert.Equal("c1", game.ques[2].question);
        Assert.Equal(["q2", "a2", "b2"], game.ques[2].answers);
    }

    [Fact]
    public void Parse_keeps_the_CR_of_CR_LF_line_ends()
    {
        var game = new Rig().Game;
        game.parse(new TextResource("bank", "q0\r\na\r\nb\r\nc\r\nq1\r\nd\r\ne\r\nf"));

        // Only LF separates lines, so each one keeps its CR except the last, f, which has no line
        // end.
        Assert.Equal("q0\r", game.ques![0].question);
        Assert.Equal(["a\r", "b\r", "c\r"], game.ques[0].answers);
        Assert.Equal(["d\r", "e\r", "f"], game.ques[1].answers);
    }

    [Fact]
    public void A_missing_bank_keeps_the_previous_questions_and_the_test_does_not_start()
    {
        var rig = new Rig();
        rig.Resources.Texts.Remove("en/Int");
        rig.Start();
        // Loads another bank, K, so there are earlier questions that could be lost. The same array
        // must survive both a direct parse(null) and a failed start of the test.
        rig.Game.parse(rig.Game.K);
        var before = rig.Game.ques;

        Assert.Throws<ContentMissingException>(() => rig.Game.parse(null));
        Assert.Same(before, rig.Game.ques);

        rig.Game.CloseMenu1();
        // False reports that the action failed inside the boundary. Because parsing fails before
        // anything is hidden, the choice page stays as it was.
        Assert.False(rig.Loop.Boundary.Run("test button", rig.Game.Intuit));
        Assert.Same(before, rig.Game.ques);
        // Long enough to pass the whole timeline of a first question, which shows that no timed
        // routine was left running.
        rig.Run(2.5);

        var shown = rig.Shown();
        Assert.Contains("tests", shown);
        Assert.Contains("TxtChooseTest", shown);
        Assert.Contains("back", shown);
        Assert.DoesNotContain("countText", shown);
        Assert.DoesNotContain("qText", shown);
        Assert.Equal("000", ShownButtons(rig));
        Assert.Equal(ScreenMode.TestChoice, rig.Game.Type);
    }

    [Fact]
    public void The_first_question_follows_its_timeline()
    {
        var rig = NewTest();
        var g = rig.Game;
        var t0 = rig.Now;

        var shown = rig.Shown();
        Assert.DoesNotContain("tests", shown);
        Assert.DoesNotContain("TxtChooseTest", shown);
        Assert.DoesNotContain("back", shown);
        Assert.Contains("countText", shown);
        Assert.DoesNotContain("qText", shown);

        // 0.28 and 0.33 bracket the 0.3 second step that shows the question and counter together.
        At(rig, t0, 0.28);
        Assert.False(g.qText.Visible);
        Assert.Equal("", g.countText.Text);
        At(rig, t0, 0.33);
        Assert.True(g.qText.Visible);
        Assert.Equal("en Int q0", g.qText.Text);
        Assert.Equal("1/20", g.countText.Text);

        At(rig, t0, 0.98);
        Assert.All(g.answersText, a => Assert.Equal("", a.Text));

        // Each routine step may run up to one frame late, and the lateness carries on to the next step.
        var timeline = new (double At, string Shown, bool Pressable)[]
        {
            (0.98, "000", false),
            (1.03, "100", false),
            (1.18, "100", false),
            (1.24, "110", false),
            (1.38, "110", false),
            (1.46, "111", false),
            (2.08, "111", false),
            (2.19, "111", true),
        };
        foreach (var (at, buttons, pressable) in timeline)
        {
            At(rig, t0, at);
            // The time is put in both tuples so that a failure message shows which row broke.
            Assert.Equal((at, buttons), (at, ShownButtons(rig)));
            Assert.Equal((at, pressable), (at, pressable ? AllPressable(rig) : AnyPressable(rig)));
        }

        Assert.Equal(["en Int a0.0", "en Int a0.1", "en Int a0.2"], g.answersText.Select(a => a.Text));
        // Buttons that were hidden are simply made visible, so no entrance trigger is fired.
        Assert.All(Buttons(rig), b => Assert.Empty(b.Triggers));
    }

    [Fact]
    public void After_an_answer_the_next_question_follows_its_timeline()
    {
        var rig = NewTest();
        var g = rig.Game;
        Answer(rig, 0);
        var t0 = rig.Now;

        // Answering hides the question and buttons and blocks presses at once, which prevents a
        // second answer to the same question.
        Assert.Equal("000", ShownButtons(rig));
        Assert.False(AnyPressable(rig));
        Assert.False(g.qText.Visible);

        At(rig, t0, 0.28);
        Assert.False(g.qText.Visible);
        Assert.Equal("000", ShownButtons(rig));
        At(rig, t0, 0.33);
        Assert.True(g.qText.Visible);
        Assert.Equal("en Int q1", g.qText.Text);
        Assert.Equal("2/20", g.countText.Text);
        // For later questions the answer texts arrive together with the question at 0.3, where the
        // first question fills them only at the one second mark.
        Assert.Equal(["en Int a1.0", "en Int a1.1", "en Int a1.2"], g.answersText.Select(a => a.Text));

        // The steps fall at 0.3, 0.5 and 0.7 for the buttons and 1.4 for presses, the same spacing
        // as in the first question but without its longer initial wait.
        var timeline = new (double At, string Shown, bool Pressable)[]
        {
            (0.33, "100", false),
            (0.48, "100", false),
            (0.545, "110", false),
            (0.68, "110", false),
            (0.76, "111", false),
            (1.38, "111", false),
            (1.5, "111", true),
        };
        foreach (var (at, buttons, pressable) in timeline)
        {
            At(rig, t0, at);
            Assert.Equal((at, buttons), (at, ShownButtons(rig)));
            Assert.Equal((at, pressable), (at, pressable ? AllPressable(rig) : AnyPressable(rig)));
        }

        Assert.All(Buttons(rig), b => Assert.Empty(b.Triggers));
    }

    [Fact]
    public void A_button_already_shown_gets_its_entrance_trigger_instead()
    {
        var rig = NewTest();
        Answer(rig, 2);
        var t0 = rig.Now;
        var b = Buttons(rig);
        // Shown ahead of its turn, so when its step comes the code finds it already visible and
        // sends "In" instead. By 0.8 the third step, due at 0.7, has also passed.
        b[1].Visible = true;

        At(rig, t0, 0.8);
        Assert.Equal("111", ShownButtons(rig));
        Assert.Empty(b[0].Triggers);
        Assert.Equal(["In"], b[1].Triggers);
        Assert.Empty(b[2].Triggers);
    }

    [Fact]
    public void Interstitials_come_at_answers_5_8_13_17_and_after_the_20th()
    {
        var rig = NewTest(arrange: r => r.Ads.LoadInstantly = true);

        var showsAt = new List<int>();
        for (var n = 1; n <= Game.QuestionsPerTest; n++)
        {
            // Compares the ad count around each answer, so a show is credited to the answer that
            // caused it and two for one answer would fail. Here n counts from 1.
            var before = rig.Ads.Shown;
            Answer(rig, n % 3);
            Assert.InRange(rig.Ads.Shown - before, 0, 1);
            if (rig.Ads.Shown > before)
            {
                showsAt.Add(n);
            }
        }

        var afterTest = rig.Ads.Shown;
        rig.Run(2);

        // The gaps are uneven: 5, 3, 5, 4 and 3 answers. The last ad is shown within the twentieth
        // answer itself, and the result page half a second later adds no other.
        Assert.Equal([5, 8, 13, 17, 20], showsAt);
        Assert.Equal(afterTest, rig.Ads.Shown);
        Assert.Equal(0, rig.Game.ad);
    }

    [Fact]
    public void After_the_20th_answer_the_result_appears_half_a_second_later()
    {
        var rig = NewTest();
        var g = rig.Game;
        for (var n = 0; n < Game.QuestionsPerTest; n++)
        {
            Answer(rig, 0);
        }

        var t0 = rig.Now;
        Assert.Equal("", g.countText.Text);
        Assert.False(g.qText.Visible);
        Assert.Equal("000", ShownButtons(rig));

        // 0.48 and 0.53 bracket the half-second delay, during which neither the result nor the
        // back button is visible.
        At(rig, t0, 0.48);
        var early = rig.Shown();
        Assert.DoesNotContain("back", early);
        Assert.DoesNotContain("TxtUpTest", early);
        Assert.DoesNotContain("ResultText", early);
        Assert.NotEqual(ScreenMode.TestResult, g.Type);

        At(rig, t0, 0.53);
        var shown = rig.Shown();
        Assert.Contains("back", shown);
        Assert.Contains("TxtUpTest", shown);
        Assert.Contains("ResultText", shown);
        Assert.Equal(ScreenMode.TestResult, g.Type);
        Assert.Equal("en key 29", g.TxtUpTest.Text);
        Assert.Contains(g.ResultText.Text, new[] { "en AnsInt 0", "en AnsInt 1" });
        // The question count is back at zero once the result is up, ready for another run.
        Assert.Equal(0, g.count);

        // Three more seconds would reveal a next question if the routine had gone on past the
        // twentieth.
        rig.Run(3);
        Assert.Equal("000", ShownButtons(rig));
        Assert.False(g.qText.Visible);
    }

    /// <summary>
    /// The last number is how many leading lines of the result list may be drawn, which is 2 or 3
    /// depending on the test.
    /// </summary>
    [Theory]
    [InlineData(0, "AnsInt", 2)]
    [InlineData(1, "AnsNerv", 2)]
    [InlineData(2, "AnsHit", 3)]
    [InlineData(3, "AnsExp", 3)]
    [InlineData(4, "AnsDva", 2)]
    [InlineData(5, "AnsOpt", 3)]
    public void Results_come_only_from_the_allowed_lines(int test, string results, int allowed)
    {
        Action<Game>[] starts = [g => g.Intuit(), g => g.Krepkost(), g => g.Hitrost(), g => g.Express(), g => g.TTWWOO(), g => g.Optimus()];
        var lines = Enumerable.Range(0, allowed).Select(i => $"result {i}").ToArray();

        var seen = new HashSet<string>();
        for (var seed = 1; seed <= 30; seed++)
        {
            // An extra line is added after the allowed ones, so a draw over the full length of the
            // list would sooner or later return it. Each seed gets a fresh rig.
            var rig = NewTest(seed, r => r.Resources.Texts["en/" + results] = Fixture.Lines(lines.Append("never shown")), starts[test]);
            seen.Add(RunToResult(rig));
        }

        // Equality works both ways: each allowed line has come up within the 30 seeds, and the
        // extra one has not.
        Assert.Equal(lines.Order(), seen.Order());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void The_answers_given_play_no_part_in_the_result(int seed)
    {
        // Three fresh rigs share a seed and differ only in the buttons pressed. The middle run
        // cycles through them, as (n * 7) % 3 gives 0, 1, 2, 0 and so on.
        var first = RunToResult(NewTest(seed, start: g => g.Hitrost()), _ => 0);
        var mixed = RunToResult(NewTest(seed, start: g => g.Hitrost()), n => (n * 7) % 3);
        var last = RunToResult(NewTest(seed, start: g => g.Hitrost()), _ => 2);

        Assert.Equal(first, mixed);
        Assert.Equal(first, last);
    }

    [Fact]
    public void A_bank_of_25_questions_asks_the_first_20_in_order()
    {
        var rig = NewTest(arrange: r => r.Resources.Texts["en/Int"] = Fixture.Bank("b", 25));

        var asked = new List<string>();
        for (var n = 0; n < Game.QuestionsPerTest; n++)
        {
            WaitUntilPressable(rig);
            // Counter and question are recorded before answering, because the answer clears them
            // from the screen. The total stays at 20 although the bank has 25.
            asked.Add($"{rig.Game.countText.Text} {rig.Game.qText.Text}");
            rig.Game.answersButtons(1);
        }

        rig.Run(0.6);
        Assert.Equal(Enumerable.Range(0, 20).Select(q => $"{q + 1}/20 b q{q}"), asked);
        Assert.Equal(ScreenMode.TestResult, rig.Game.Type);
    }

    [Fact]
    public void A_bank_of_10_questions_stops_at_the_11th_and_leaves_the_10th_on_screen()
    {
        var rig = NewTest(arrange: r => r.Resources.Texts["en/Int"] = Fixture.Bank("b", 10));
        var g = rig.Game;
        // Nine answers lead to the tenth question, index 9, the last one in this bank.
        for (var n = 0; n < 9; n++)
        {
            Answer(rig, 0);
        }

        WaitUntilPressable(rig);
        Assert.Equal("b q9", g.qText.Text);
        // The tenth answer asks for index 10 in a bank that ends at 9, so the call fails before it
        // hides anything. The tenth question therefore stays visible with its buttons still
        // pressable.
        Assert.False(rig.Loop.Boundary.Run("answer", () => g.answersButtons(0)));

        // The count has already moved to the 11th question when the run stops.
        Assert.Equal(10, g.count);
        rig.Run(3);
        Assert.Equal("b q9", g.qText.Text);
        Assert.True(g.qText.Visible);
        Assert.Equal("10/20", g.countText.Text);
        Assert.Equal("111", ShownButtons(rig));
        Assert.True(AllPressable(rig));
        Assert.NotEqual(ScreenMode.TestResult, g.Type);
        Assert.DoesNotContain("ResultText", rig.Shown());
    }

    [Fact]
    public void Back_from_the_result_goes_to_the_main_menu_and_a_new_test_starts_at_question_1()
    {
        var rig = NewTest();
        RunToResult(rig);

        rig.Game.Back();
        var shown = rig.Shown();
        Assert.All(Rig.MainMenu, id => Assert.Contains(id, shown));
        Assert.DoesNotContain("back", shown);
        Assert.DoesNotContain("TxtUpTest", shown);
        Assert.DoesNotContain("ResultText", shown);

        rig.Game.CloseMenu1();
        // Starts a different test from the first run, so the Nerv texts prove that the new bank
        // replaced the old one, and "1/20" that counting began afresh.
        rig.Game.Krepkost();
        var t0 = rig.Now;
        At(rig, t0, 0.33);
        Assert.Equal("1/20", rig.Game.countText.Text);
        Assert.Equal("en Nerv q0", rig.Game.qText.Text);
        Assert.DoesNotContain("TxtUpTest", rig.Shown());

        // The first question of a run waits a whole second for its buttons.
        At(rig, t0, 0.98);
        Assert.Equal("000", ShownButtons(rig));
        At(rig, t0, 1.03);
        Assert.Equal("100", ShownButtons(rig));
        Assert.Equal("en Nerv a0.0", rig.Game.answersText[0].Text);
    }
}
