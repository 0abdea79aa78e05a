/*
 * Checks how a sign's daily prediction is drawn, stored, dated and redrawn. Tests seed a
 * MemorySettings with a date (d1 to d3), a drawn mark (state plus sign) and a text (Pred plus
 * sign), start a Rig over it, open a sign through the menu and compare the labels with what the
 * settings then hold. Seeding must come before Start, since start-up compares the stored date with
 * the clock and may clear the marks. Tests of random draws repeat over many seeds, so a wrong line
 * has many chances to show up.
 */
using System.Globalization;
using Zodiac.App;

namespace Zodiac.Tests;

public class DailyHoroscopeTests
{
    // FakeSystem's clock date.
    private static readonly DateTime Today = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// Must match the ten English lines the rig serves by default, because the first-draw test
    /// accepts just these as a drawn text.
    /// </summary>
    private static readonly string[] EnglishPredictions = Enumerable.Range(0, 10).Select(i => $"en prediction {i}").ToArray();

    /// <summary>
    /// Returns the rig without starting it, so a caller can still set the clock or resources. A
    /// given predictions text replaces the English one before the game starts.
    /// </summary>
    private static Rig NewRig(MemorySettings? settings = null, int seed = 1, string? predictions = null)
    {
        var rig = new Rig(settings, seed);
        if (predictions is not null)
        {
            rig.Resources.Texts["en/Ruzeravo"] = predictions;
        }

        return rig;
    }

    /// <summary>From the main menu: the horoscope wheel, the sign, and the next control.</summary>
    private static void OpenSign(Rig rig, int sign)
    {
        rig.Game.CloseMenu();
        rig.ChooseSign(sign);
        rig.Game.FFF();
    }

    private static string Prediction(Rig rig) => rig.Label("TxtOtvetGor").Text;

    /// <summary>
    /// Builds settings as a draw on that day would leave the date, with further keys added by the
    /// callback. The write log is cleared last, so later checks on Writes see what the game wrote
    /// and not this seeding.
    /// </summary>
    private static MemorySettings StoredOn(DateTime day, Action<MemorySettings>? more = null)
    {
        var s = new MemorySettings();
        s.SetInt("d1", day.Day);
        s.SetInt("d2", day.Month);
        s.SetInt("d3", day.Year);
        more?.Invoke(s);
        s.Writes.Clear();
        return s;
    }

    private static int WritesOf(MemorySettings s, string key) => s.Writes.Count(k => k == key);

    /// <summary>
    /// Crosses five cultures with six dates, giving 30 cases. The dates cover a year change, a leap
    /// day and one- and two-digit days and months, so missing zero padding shows up, as in 1.3.2026
    /// for 01.03.2026.
    /// </summary>
    public static TheoryData<string, int, int, int, string> Stamps()
    {
        var dates = new (int Y, int M, int D, string Stamp)[]
        {
            (2026, 12, 31, "31.12.2026"),
            (2027, 1, 1, "01.01.2027"),
            (2024, 2, 29, "29.02.2024"),
            (2026, 3, 1, "01.03.2026"),
            (2026, 9, 30, "30.09.2026"),
            (2026, 10, 9, "09.10.2026"),
        };
        var data = new TheoryData<string, int, int, int, string>();
        foreach (var culture in new[] { "en-US", "de-DE", "pt-BR", "ru-RU", "" })
        {
            foreach (var (y, m, d, stamp) in dates)
            {
                data.Add(culture, y, m, d, stamp);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Stamps))]
    public void Date_stamp_is_day_month_year_digits_in_every_culture(string culture, int year, int month, int day, string stamp)
    {
        // The current culture outlives the test body, so it is put back in the finally block even
        // when an assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
            var rig = NewRig();
            // One minute before midnight, so a shift to another time zone or rounding up would
            // change the date. It has to be set before Start, which builds the stamp.
            rig.System.LocalNow = new DateTime(year, month, day, 23, 59, 0);
            rig.Start();

            Assert.Equal(stamp, $"{rig.Game.d1}.{rig.Game.d2}.{rig.Game.d3}");
            OpenSign(rig, 2);
            Assert.Equal("en:Gemini\n" + stamp, rig.Label("TxtData").Text);
            // The settings hold plain integers while the label is zero padded: 1 March is stored
            // as 1 and 3 but shown as 01.03.
            Assert.Equal(day, rig.Settings.GetInt("d1"));
            Assert.Equal(month, rig.Settings.GetInt("d2"));
            Assert.Equal(year, rig.Settings.GetInt("d3"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(-1, 0, 0, 2026, 12, 23, true)] // first run: no stored day
    [InlineData(23, 12, 2026, 2026, 12, 23, false)] // same day
    [InlineData(23, 12, 2025, 2026, 12, 23, true)] // same day and month, another year
    [InlineData(22, 12, 2026, 2026, 12, 23, true)]
    [InlineData(23, 11, 2026, 2026, 12, 23, true)]
    [InlineData(5, 3, 2026, 2026, 3, 5, false)] // stored 5 and 3 against the stamp 05.03
    [InlineData(31, 12, 2026, 2027, 1, 1, true)]
    public void Start_up_clears_the_drawn_marks_only_on_another_day(
        int storedDay, int storedMonth, int storedYear, int year, int month, int day, bool reset)
    {
        var settings = new MemorySettings();
        // A stored day of -1 means no date keys are written at all, which differs from storing
        // zeros.
        if (storedDay >= 0)
        {
            settings.SetInt("d1", storedDay);
            settings.SetInt("d2", storedMonth);
            settings.SetInt("d3", storedYear);
        }

        // Every sign starts out as drawn, so a reset that missed one of the twelve would leave a 1
        // behind.
        for (var i = 0; i < 12; i++)
        {
            settings.SetInt("state" + i, 1);
        }

        settings.Writes.Clear();
        var rig = NewRig(settings);
        rig.System.LocalNow = new DateTime(year, month, day, 8, 0, 0);
        rig.Start();

        for (var i = 0; i < 12; i++)
        {
            Assert.Equal(reset ? 0 : 1, settings.GetInt("state" + i));
        }

        if (!reset)
        {
            // On the same day start-up must not touch the settings, not even to write back equal
            // values.
            Assert.Empty(settings.Writes);
        }

        // Start-up never stores the date itself.
        Assert.DoesNotContain("d1", settings.Writes);
        // The date key exists afterwards just when the test stored one. The date belongs to the
        // draw: if start-up saved it, a day without a draw would look like one already handled.
        Assert.Equal(storedDay >= 0, settings.HasKey("d1"));
    }

    /// <summary>
    /// With empty settings the draw has to write the mark, the text and all three date parts
    /// together, because a later visit that day relies on them to show the same line.
    /// </summary>
    [Fact]
    public void First_draw_without_a_stored_date_draws_stores_and_dates_it()
    {
        var rig = NewRig().Start();
        OpenSign(rig, 4);

        var line = Prediction(rig);
        Assert.Contains(line, EnglishPredictions);
        Assert.Equal("en:Leo\n23.12.2026", rig.Label("TxtData").Text);
        Assert.Equal(1, rig.Settings.GetInt("state4"));
        Assert.Equal(line, rig.Settings.GetString("Pred4"));
        Assert.Equal([23, 12, 2026], new[] { rig.Settings.GetInt("d1"), rig.Settings.GetInt("d2"), rig.Settings.GetInt("d3") });
        Assert.Equal(ScreenMode.HoroscopeAnswer, rig.Game.Type);
        foreach (var id in new[] { "ANSWERPANEL", "TxtOtvetGor", "zavtra", "TxtData", "uznatnow" })
        {
            Assert.Contains(id, rig.Shown());
        }
    }

    [Fact]
    public void Same_day_after_a_draw_shows_the_stored_text_and_writes_nothing()
    {
        var settings = StoredOn(Today, s =>
        {
            s.SetInt("state4", 1);
            // This text is not among the rig's predictions, so seeing it on screen proves it came
            // from the settings and not from a new draw.
            s.SetString("Pred4", "kept from this morning");
        });
        var rig = NewRig(settings).Start();
        OpenSign(rig, 4);

        Assert.Equal("kept from this morning", Prediction(rig));
        Assert.Equal("en:Leo\n23.12.2026", rig.Label("TxtData").Text);
        Assert.Empty(settings.Writes);
    }

    /// <summary>
    /// A missing mark must behave like a mark of 0. The date already matches today, so the draw
    /// stores the text and mark but leaves d1 to d3 unwritten.
    /// </summary>
    [Theory]
    [InlineData(true)] // stored mark 0
    [InlineData(false)] // no mark at all
    public void Same_day_without_a_draw_draws_a_line_other_than_the_stored_one_and_leaves_the_date(bool markStored)
    {
        // With two lines, a draw that ignored the stored one would pick A about half the time, so
        // passing all twenty seeds by luck is very unlikely.
        for (var seed = 1; seed <= 20; seed++)
        {
            var settings = StoredOn(Today, s =>
            {
                if (markStored)
                {
                    s.SetInt("state4", 0);
                }

                s.SetString("Pred4", "A");
            });
            var rig = NewRig(settings, seed, "A\nB\n").Start();
            OpenSign(rig, 4);

            Assert.Equal("B", Prediction(rig));
            Assert.Equal("B", settings.GetString("Pred4"));
            Assert.Equal(1, settings.GetInt("state4"));
            Assert.DoesNotContain("d1", settings.Writes);
            Assert.DoesNotContain("d2", settings.Writes);
            Assert.DoesNotContain("d3", settings.Writes);
        }
    }

    [Fact]
    public void Another_day_draws_a_line_other_than_the_previous_one_and_stores_today()
    {
        for (var seed = 1; seed <= 20; seed++)
        {
            // The mark is 1 but belongs to yesterday. Start-up has to clear it first, or opening
            // the sign would show the old A again.
            var settings = StoredOn(Today.AddDays(-1), s =>
            {
                s.SetInt("state4", 1);
                s.SetString("Pred4", "A");
            });
            var rig = NewRig(settings, seed, "A\nB\n").Start();
            OpenSign(rig, 4);

            Assert.Equal("B", Prediction(rig));
            Assert.Equal("B", settings.GetString("Pred4"));
            Assert.Equal(1, settings.GetInt("state4"));
            Assert.Equal(23, settings.GetInt("d1"));
            Assert.Equal(12, settings.GetInt("d2"));
            Assert.Equal(2026, settings.GetInt("d3"));
        }
    }

    [Fact]
    public void A_sign_keeps_its_text_for_the_day_across_visits_and_restarts()
    {
        var settings = new MemorySettings();
        var rig = NewRig(settings, seed: 1).Start();
        OpenSign(rig, 4);
        var first = Prediction(rig);

        rig.Game.Back();
        OpenSign(rig, 4);
        Assert.Equal(first, Prediction(rig));

        // Any fresh draw would avoid the stored line, so a redraw could not hide here.
        var restarted = NewRig(settings, seed: 77).Start();
        OpenSign(restarted, 4);
        Assert.Equal(first, Prediction(restarted));
        Assert.Equal("en:Leo\n23.12.2026", restarted.Label("TxtData").Text);
    }

    /// <summary>
    /// Marks and texts are kept per sign while the date is shared. Drawing for sign 2 must
    /// therefore leave Pred4 alone, and going back to sign 4 must still find its own text.
    /// </summary>
    [Fact]
    public void Another_sign_the_same_day_gets_its_own_draw()
    {
        var rig = NewRig().Start();
        OpenSign(rig, 4);
        var leo = Prediction(rig);
        rig.Game.Back();

        OpenSign(rig, 2);
        var gemini = Prediction(rig);
        Assert.Equal("en:Gemini\n23.12.2026", rig.Label("TxtData").Text);
        Assert.Equal(gemini, rig.Settings.GetString("Pred2"));
        Assert.Equal(1, rig.Settings.GetInt("state2"));
        Assert.Equal(leo, rig.Settings.GetString("Pred4"));

        rig.Game.Back();
        OpenSign(rig, 4);
        Assert.Equal(leo, Prediction(rig));
    }

    /// <summary>
    /// The text comes from the settings, so it stays in the language it was drawn in, while the
    /// sign name is looked up again in the new language.
    /// </summary>
    [Fact]
    public void After_a_language_change_the_day_text_stays_under_the_new_sign_name()
    {
        var rig = NewRig().Start();
        OpenSign(rig, 4);
        var english = Prediction(rig);
        rig.Game.Back();

        rig.Game.RestateLang("fr");
        OpenSign(rig, 4);

        Assert.Equal("fr:Leo\n23.12.2026", rig.Label("TxtData").Text);
        Assert.Equal(english, Prediction(rig));
    }

    /// <summary>
    /// The situations that lead to a draw. FirstRun and Redraw both begin with empty settings;
    /// Redraw then draws a second time through BR.
    /// </summary>
    public enum DrawPath
    {
        FirstRun,
        SameDayNotDrawn,
        AnotherDay,
        Redraw,
    }

    [Theory]
    [InlineData(DrawPath.FirstRun)]
    [InlineData(DrawPath.SameDayNotDrawn)]
    [InlineData(DrawPath.AnotherDay)]
    [InlineData(DrawPath.Redraw)]
    public void The_empty_entry_after_the_final_LF_is_never_drawn(DrawPath path)
    {
        // Splitting "A\nB\n" at the line feeds gives three entries, the last one empty. If that
        // one could be picked, about a third of the draws would be blank, which forty seeds would
        // reveal.
        for (var seed = 1; seed <= 40; seed++)
        {
            var settings = path switch
            {
                DrawPath.SameDayNotDrawn => StoredOn(Today, s => s.SetString("Pred4", "A")),
                DrawPath.AnotherDay => StoredOn(Today.AddDays(-3), s => s.SetString("Pred4", "A")),
                _ => new MemorySettings(),
            };
            var rig = NewRig(settings, seed, "A\nB\n").Start();
            OpenSign(rig, 4);
            if (path == DrawPath.Redraw)
            {
                rig.Game.BR();
            }

            Assert.Contains(Prediction(rig), new[] { "A", "B" });
            Assert.Equal(Prediction(rig), settings.GetString("Pred4"));
        }
    }

    [Fact]
    public void Redraw_shows_a_different_line_keeps_it_for_the_day_and_asks_for_a_new_video()
    {
        for (var seed = 1; seed <= 10; seed++)
        {
            var rig = NewRig(seed: seed, predictions: "A\nB\n").Start();
            OpenSign(rig, 4);
            var before = Prediction(rig);
            // Start-up and opening the sign may already have asked for a video, so the count is
            // taken right before the redraw and compared by difference.
            var requests = rig.Ads.Video.LoadRequests;

            rig.Game.BR();
            var after = Prediction(rig);
            Assert.NotEqual(before, after);
            Assert.Equal(after, rig.Settings.GetString("Pred4"));
            Assert.Equal("en:Leo\n23.12.2026", rig.Label("TxtData").Text);
            Assert.Equal(requests + 1, rig.Ads.Video.LoadRequests);
            Assert.EndsWith("load video " + Game.RewardedUnitId, rig.Ads.Calls[^1], StringComparison.Ordinal);

            rig.Game.Back();
            OpenSign(rig, 4);
            Assert.Equal(after, Prediction(rig));

            rig.Game.BR();
            // With two lines, excluding the current one leaves a single choice. The second redraw
            // must bring back the first line, for example A, B, A.
            Assert.Equal(before, Prediction(rig));
        }
    }

    /// <summary>
    /// Excluding the stored line leaves nothing to pick here. Picking again until the line differs
    /// would loop forever, so the draw must settle for the same text and still store it and set the
    /// mark.
    /// </summary>
    [Fact]
    public void Drawing_ends_when_every_drawable_line_equals_the_stored_one()
    {
        var settings = StoredOn(Today, s => s.SetString("Pred4", "S"));
        var rig = NewRig(settings, predictions: "S\nS\nS\n").Start();

        OpenSign(rig, 4);
        Assert.Equal("S", Prediction(rig));
        Assert.Equal(1, settings.GetInt("state4"));

        var requests = rig.Ads.Video.LoadRequests;
        rig.Game.BR();
        Assert.Equal("S", Prediction(rig));
        // One write comes from opening the sign and one from the redraw. The seeded write does not
        // count because StoredOn cleared the log.
        Assert.Equal(2, WritesOf(settings, "Pred4"));
        Assert.Equal(requests + 1, rig.Ads.Video.LoadRequests);
    }
}
