using Zodiac.Content;

namespace Zodiac.App;

public sealed partial class Game
{
    public void FlirtAnswer() => ShowReadingFor(nameFlirt, FlirtText, "/Flirt");

    public void IsklAnswer() => ShowReadingFor(nameLost, isklText, "/Iskl");

    public void MoneyAnswer() => ShowReadingFor(nameMoney, moneyText, "/Money");

    /// <summary>The banner title and the text of one per-sign reading for the sign in NumberZnak.</summary>
    private void ShowReadingFor(LineList titles, TextResource? texts, string what)
    {
        if (NumberZnak is >= 0 and <= 11)
        {
            FactBanner.Text = titles[NumberZnak];
        }

        ResultText.Text = texts.Lines(PATH + what)[NumberZnak];
    }
}
