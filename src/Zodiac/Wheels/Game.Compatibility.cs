using Zodiac.Content;

namespace Zodiac.App;

public sealed partial class Game
{
    /// <summary>The interest menu's compatibility entry: the two wheels.</summary>
    public void BtnSovmest()
    {
        Show(ras);
        Show(PlahaSovmestimost);
        PairWheels.go(PATH);
        Type = ScreenMode.CompatSigns;
        Hide(Flirt);
        Hide(Iskl);
        Hide(Money);
        Hide(Sovmest);
        Hide(TxtBannerInterst);
    }

    /// <summary>Takes the two wheels off the screen, stops them and clears the chosen signs.</summary>
    private void ClosePairWheels()
    {
        Hide(ras);
        Hide(PlahaSovmestimost);
        PairWheels.run = false;
        znak1.Text = "";
        znak2.Text = "";
    }

    /// <summary>Shows the compatibility text of the two chosen signs; nothing until both are chosen.</summary>
    public void Rasschitat()
    {
        if (znak1.Text.Length == 0 || znak2.Text.Length == 0)
        {
            return;
        }

        ObEveryOther();
        ClosePairWheels();
        Show(LoveAnswer);
        Type = ScreenMode.CompatResult;
        var lo = Math.Min(z1, z2);
        var d = z2 < z1 ? z1 - z2 : z2 - z1;
        scrollAnsLove.Text = TxtSov[lo].Lines($"compatibility of sign {lo}")[d];
    }
}
