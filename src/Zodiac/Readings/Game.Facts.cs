using System.Globalization;
using Zodiac.Content;

namespace Zodiac.App;

public sealed partial class Game
{
    private string FactCounter() =>
        (cntFcts + 1).ToString(CultureInfo.InvariantCulture) + "/" + ListFacts!.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fills the facts pager for the sign in NumberZnak and shows its first page.</summary>
    public void FactAnswer()
    {
        if (NumberZnak is >= 0 and <= 11)
        {
            FactBanner.Text = nameFact[NumberZnak];
        }

        ListFacts = fcts[NumberZnak].Lines($"facts of sign {NumberZnak}");
        FactsText.Text = ListFacts[0];
        cntFcts = 0;
        countFact.Text = FactCounter();
        // A sign with a single fact has no next page: the forward control would read past the list.
        if (ListFacts.Count < 2)
        {
            Hide(vpered);
        }
    }

    /// <summary>Forward one page; every seventh press of the run first shows an interstitial.</summary>
    public void BtnVpered()
    {
        fad++;
        if (fad % 7 == 0)
        {
            ObView();
            Ob();
        }

        var n = ListFacts!.Count;
        if (cntFcts == 0)
        {
            Show(nazad);
        }

        if (cntFcts == n - 2)
        {
            Hide(vpered);
        }

        cntFcts++;
        FactsText.Text = ListFacts[cntFcts];
        countFact.Text = FactCounter();
    }

    /// <summary>Back one page.</summary>
    public void BtnNazad()
    {
        var n = ListFacts!.Count;
        if (cntFcts == 1)
        {
            Hide(nazad);
        }

        if (cntFcts == n - 1)
        {
            Show(vpered);
        }

        cntFcts--;
        FactsText.Text = ListFacts[cntFcts];
        countFact.Text = FactCounter();
    }
}
