using System.Globalization;
using Zodiac.Content;

namespace Zodiac.App;

public sealed partial class Game
{
    private const string StoredDay = "d1";
    private const string StoredMonth = "d2";
    private const string StoredYear = "d3";

    private static string DrawnKey(int sign) => "state" + sign.ToString(CultureInfo.InvariantCulture);

    private static string PredictionKey(int sign) => "Pred" + sign.ToString(CultureInfo.InvariantCulture);

    /// <summary>Takes the date stamp from the device's local calendar date: two-digit day and month,
    /// four-digit year, whatever the culture's date format.</summary>
    public void T()
    {
        var now = _services.System.LocalNow;
        d1 = now.Day.ToString("00", CultureInfo.InvariantCulture);
        d2 = now.Month.ToString("00", CultureInfo.InvariantCulture);
        d3 = now.Year.ToString("0000", CultureInfo.InvariantCulture);
    }

    /// <summary>Start-up day check: on a day other than the stored one, no sign has been drawn yet.</summary>
    private void resetDailyStates()
    {
        if (storedDateIsToday())
        {
            return;
        }

        for (var i = 0; i < Catalogue.SignCount; i++)
        {
            _services.Settings.SetInt(DrawnKey(i), 0);
        }
    }

    private static int IntOf(string digits) => int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);

    private bool storedDateIsToday()
    {
        var s = _services.Settings;
        return IntOf(d1) == s.GetInt(StoredDay)
            && IntOf(d2) == s.GetInt(StoredMonth)
            && IntOf(d3) == s.GetInt(StoredYear);
    }

    private void storeDate()
    {
        var s = _services.Settings;
        s.SetInt(StoredDay, IntOf(d1));
        s.SetInt(StoredMonth, IntOf(d2));
        s.SetInt(StoredYear, IntOf(d3));
    }

    private void showSignAndDate() => TxtData.Text = grs[NumberZnak] + "\n" + d1 + "." + d2 + "." + d3;

    /// <summary>A line index other than the last, different from the sign's stored prediction when
    /// the list has such a line. When every drawable line equals the stored one, the drawn line is
    /// taken rather than drawing for ever.</summary>
    private int drawNewPrediction()
    {
        var stored = _services.Settings.GetString(PredictionKey(NumberZnak));
        var drawable = ruzeravo.Count - 1;
        var index = r.Next(1, ruzeravo.Count) - 1;
        if (!HasOtherLine(stored, drawable))
        {
            return index;
        }

        while (ruzeravo[index] == stored)
        {
            index = r.Next(1, ruzeravo.Count) - 1;
        }

        return index;
    }

    private bool HasOtherLine(string stored, int drawable)
    {
        for (var i = 0; i < drawable; i++)
        {
            if (ruzeravo[i] != stored)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills the answer panel for the sign in NumberZnak: the stored prediction of the day,
    /// or a fresh one that is stored.</summary>
    public void randAns()
    {
        var s = _services.Settings;
        var n = NumberZnak;
        if (!s.HasKey(StoredDay))
        {
            s.SetInt(DrawnKey(n), 1);
            ShowAndStorePrediction(ruzeravo[r.Next(1, ruzeravo.Count) - 1]);
            storeDate();
            return;
        }

        if (storedDateIsToday())
        {
            if (s.HasKey(DrawnKey(n)) && s.GetInt(DrawnKey(n)) == 1)
            {
                showSignAndDate();
                TxtOtvetGor.Text = s.GetString(PredictionKey(n));
                return;
            }

            s.SetInt(DrawnKey(n), 1);
            ShowAndStorePrediction(ruzeravo[drawNewPrediction()]);
            return;
        }

        s.SetInt(DrawnKey(n), 1);
        ShowAndStorePrediction(ruzeravo[drawNewPrediction()]);
        storeDate();
    }

    /// <summary>The sign and date, then the prediction on the panel and in the store as the sign's
    /// prediction of the day.</summary>
    private void ShowAndStorePrediction(string line)
    {
        showSignAndDate();
        TxtOtvetGor.Text = line;
        _services.Settings.SetString(PredictionKey(NumberZnak), line);
    }

    private void AppearAnswer()
    {
        randAns();
        Show(ANSWERPANEL);
        Show(TxtOtvetGor);
        Show(zavtra);
        Show(TxtData);
        Show(uznatnow);
    }

    /// <summary>The paid redraw: a different prediction for the sign on screen, shown and stored,
    /// then the next rewarded video is requested.</summary>
    private void BackRolic()
    {
        ShowAndStorePrediction(ruzeravo[drawNewPrediction()]);
        LoadRewardBaseAd();
    }

    /// <summary>The redraw without a video.</summary>
    public void BR() => BackRolic();

    /// <summary>The answer panel's "another one now": plays the rewarded video when one is loaded.</summary>
    public void galka() => ShowRewardBasedAd();
}
