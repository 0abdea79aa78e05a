/*
 * Runs the personality tests, from picking one to its result screen. Each entry method hands a
 * question bank and a test number to StartTest, which fills qList and asks for the first question.
 * From then on count drives everything: each answer raises it and calls questionGenerate, which
 * either starts the routines that bring in the next question or draws a result and closes the
 * test.
 */
using System.Globalization;
using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.App;

public sealed partial class Game
{
    /// <summary>
    /// Each bank needs at least this many questions, 80 lines, as qList is indexed up to 19. The
    /// "/20" in appearTxt is a separate literal.
    /// </summary>
    public const int QuestionsPerTest = 20;

    /// <summary>Replaces <see cref="ques"/> with the questions of a bank: lines in groups of four
    /// (question, three answers); the one to three lines after the last whole group are ignored.</summary>
    public void parse(TextResource? t)
    {
        var lines = t.Lines("question bank");
        // Integer division drops the remainder: 81 lines, as when 80 end with an LF, still give 20
        // questions.
        var n = lines.Count / 4;
        var all = new QuestionList[n];
        ques = all;
        for (var i = 0; i < n; i++)
        {
            var q = new QuestionList { question = lines[4 * i] };
            q.answers[0] = lines[(4 * i) + 1];
            q.answers[1] = lines[(4 * i) + 2];
            q.answers[2] = lines[(4 * i) + 3];
            all[i] = q;
        }
    }

    public void Intuit() => StartTest(In, 0);

    public void Krepkost() => StartTest(K, 1);

    public void Hitrost() => StartTest(Hit, 2);

    public void Express() => StartTest(Ex, 3);

    public void TTWWOO() => StartTest(Two, 4);

    public void Optimus() => StartTest(Opt, 5);

    private void StartTest(TextResource? bank, int id)
    {
        // Parsed first, so a bank that did not load throws before the screen changes.
        parse(bank);
        Hide(back);
        Show(countText);
        Hide(TxtUpTest);
        Test = id;
        qList = [.. ques!];
        Hide(tests);
        Hide(TxtChooseTest);
        questionGenerate();
    }

    /// <summary>An answer button; which answer was given is not read.</summary>
    public void answersButtons(int index)
    {
        // Tested before the increment, so this runs on the 5th, 8th, 13th and 17th answers.
        if (count is 4 or 7 or 12 or 16)
        {
            ObView();
            Ob();
        }

        count++;
        questionGenerate();
        // Hides the buttons at once, while the routines started just before are still in their
        // opening waits and show them again later.
        StartRoutine(closeT());
    }

    private void questionGenerate()
    {
        if (count <= QuestionsPerTest - 1)
        {
            crntQ = qList![count];
            StartRoutine(animBttns());
            StartRoutine(appearTxt());
            return;
        }

        ObView();
        Ob();
        proverka();
        // StartTest does not set count, so the next test relies on this to begin at its first
        // question.
        count = 0;
        StartRoutine(closeT());
        Hide(qText);
        countText.Text = "";
        StartRoutine(appearName());
    }

    /// <summary>Draws the result of the test that ran; the answers play no part.</summary>
    private void proverka()
    {
        // The upper bound is exclusive: tests 0, 1 and 4 pick from two result lines, the others
        // from three.
        var d = Test is 0 or 1 or 4 ? r.Next(1, 3) : r.Next(1, 4);
        TxtUpTest.Text = keys[29];
        ResultText.Text = ResultsOf(Test)[d - 1];
    }

    private LineList ResultsOf(int test) => test switch
    {
        0 => AnsInt,
        1 => AnsNerv,
        2 => AnsHit,
        3 => AnsExp,
        4 => AnsDva,
        _ => AnsOpt,
    };

    private IEnumerable<Wait> animBttns()
    {
        yield return Wait.For(count == 0 ? 1.0 : 0.3);
        for (var i = 0; i < 3; i++)
        {
            answersText[i].Text = crntQ!.answers[i];
        }

        foreach (var b in answerBttns)
        {
            if (b!.Visible)
            {
                b.FireTrigger("In");
            }
            else
            {
                Show(b);
            }

            yield return Wait.For(0.2);
        }

        yield return Wait.For(0.5);
        foreach (var b in answerBttns)
        {
            // Presses count only after the entrance, about 1.4 seconds after an answer: 0.3 + 3 ×
            // 0.2 + 0.5.
            b!.Interactable = true;
        }
    }

    private IEnumerable<Wait> appearTxt()
    {
        yield return Wait.For(0.3);
        qText.Text = crntQ!.question;
        Show(qText);
        countText.Text = (count + 1).ToString(CultureInfo.InvariantCulture) + "/20";
    }

    private IEnumerable<Wait> closeT()
    {
        foreach (var b in answerBttns)
        {
            b!.Interactable = false;
            Hide(b);
        }

        Hide(qText);
        yield return Wait.For(0.3);
    }

    private IEnumerable<Wait> appearName()
    {
        yield return Wait.For(0.5);
        Show(back);
        Type = ScreenMode.TestResult;
        Show(TxtUpTest);
        Show(ResultText);
    }
}
