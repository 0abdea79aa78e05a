/*
 * Feeds an input gate scripted frames and compares what it lets through with the expected script,
 * one entry per frame. Each frame is reported with Frame before the keys and the left button are
 * asked about, so that the answers belong to that frame.
 */
using Zodiac.Host.Ads;

namespace Zodiac.Tests;

public class AdInputGateTests
{
    private const int Escape = 27;
    private const int Enter = 13;

    /// <summary>Frames, each "covered|open" and what is held ("esc", "enter", "left"); the app's
    /// view of each frame is what of it the gate lets through.</summary>
    [Theory]
    [InlineData("covered:esc open:esc open: open:esc", "- - - esc")]
    [InlineData("open:esc covered:esc open:esc open: open:esc", "esc - - - esc")]
    [InlineData("covered: open:esc", "- esc")]
    [InlineData("covered:esc open:esc,enter open:enter", "- enter enter")]
    [InlineData("covered:left open:left open: open:left", "- - - left")]
    [InlineData("open:left covered:left open:left", "left - -")]
    [InlineData("covered:esc,left open:esc,left open:left open: open:esc,left", "- - - - esc,left")]
    public void Whatever_is_held_under_an_ad_stays_from_the_app_until_let_go(string frames, string seen)
    {
        var gate = new AdInputGate();
        var views = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            // With "covered:esc open:esc open: open:esc" the press begun under the ad stays hidden
            // in the second frame, the empty third frame lets it go, and the fourth is a new
            // press: "- - - esc".
            var parts = frame.Split(':');
            var held = parts[1].Split(',', StringSplitOptions.RemoveEmptyEntries);
            var keys = held.Where(h => h != "left").Select(h => h == "esc" ? Escape : Enter).ToList();
            gate.Frame(parts[0] == "covered", keys, held.Contains("left"));

            var table = new bool[256];
            keys.ForEach(k => table[k] = true);
            gate.FilterKeys(table);
            var through = new List<string>();
            if (table[Escape])
            {
                // The single-key query has to agree with the filtered table for an Escape that got
                // through.
                Assert.True(gate.KeyForApp(Escape));
                through.Add("esc");
            }

            if (table[Enter])
            {
                through.Add("enter");
            }

            if (gate.LeftForApp(held.Contains("left")))
            {
                through.Add("left");
            }

            views.Add(through.Count == 0 ? "-" : string.Join(",", through));
        }

        Assert.Equal(seen, string.Join(" ", views));
    }
}
