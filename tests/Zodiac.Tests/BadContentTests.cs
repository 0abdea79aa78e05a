using System.Text;
using Xunit.Abstractions;
using Zodiac.App;
using Zodiac.Content;
using Zodiac.Platform;

namespace Zodiac.Tests;

/// <summary>Every resource of the English folder spoilt in every way the content check knows
/// (missing, empty, one line short, BOM, CR LF, invalid UTF-8): the check names the resource and
/// the line; the app, at start-up and at a language switch, loads as the failure rules say (a
/// load that stops leaves the later fields as they were) and then survives a walk through every
/// page with nothing escaping the event boundary and its store kept consistent.</summary>
public sealed class BadContentTests(ITestOutputHelper output)
{
    private const string Folder = "en";

    public enum Fault
    {
        Missing,
        Empty,
        OneLineShort,
        Bom,
        CrLf,
        InvalidUtf8,
    }

    /// <summary>The loader's decoding of a text file (the host's ContentFiles): BOM kept, invalid bytes as U+FFFD.</summary>
    private static readonly UTF8Encoding Lenient = new(false, throwOnInvalidBytes: false);

    private static Dictionary<string, byte[]> GoodFiles()
    {
        var r = new MemoryResources();
        Fixture.AddFolder(r, Folder);
        var files = r.Texts.ToDictionary(kv => kv.Key + ".txt", kv => Encoding.UTF8.GetBytes(kv.Value), StringComparer.Ordinal);
        files[Folder + Catalogue.MorePicture + ".png"] = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13];
        return files;
    }

    /// <summary>The file of the entry spoilt by the fault (null: no file), and where the content check must point.</summary>
    private static (byte[]? Bytes, int? Line, string What) Spoil(CatalogueEntry entry, byte[] good, Fault fault)
    {
        if (entry.Kind == ResourceKind.Picture)
        {
            return fault == Fault.Missing ? (null, null, "missing picture") : ([], null, "not a PNG file");
        }

        var lines = Encoding.UTF8.GetString(good).Split('\n');
        byte[] Join(IEnumerable<string> ls) => Encoding.UTF8.GetBytes(string.Join("\n", ls));
        switch (fault)
        {
            case Fault.Missing:
                return (null, null, "missing resource");
            case Fault.Empty:
                return ([], 0, "");
            case Fault.OneLineShort:
                var keep = entry.Use == LineUse.DrawnButLast
                    ? lines.Take(entry.MinLines - 2).Append("")
                    : lines.Take(entry.MinLines - 1);
                return (Join(keep), Math.Max(0, entry.MinLines - 2), "");
            case Fault.Bom:
                return ([0xEF, 0xBB, 0xBF, .. good], 0, "byte order mark");
            case Fault.CrLf:
                var crlf = Encoding.UTF8.GetString(good).Replace("\n", "\r\n", StringComparison.Ordinal);
                return (Encoding.UTF8.GetBytes(crlf.Contains('\n') ? crlf : crlf + "\r\n"), 0, "CR");
            default:
                var at = lines.Length > 1 ? 1 : 0;
                var before = Encoding.UTF8.GetBytes(string.Join("\n", lines.Take(at)) + (at > 0 ? "\n" : ""));
                return ([.. before, 0xC3, 0x28, .. good.AsSpan(before.Length)], at, "UTF-8");
        }
    }

    public static TheoryData<int, Fault> Cases()
    {
        var data = new TheoryData<int, Fault>();
        for (var i = 0; i < Catalogue.Entries.Count; i++)
        {
            var faults = Catalogue.Entries[i].Kind == ResourceKind.Picture ? new[] { Fault.Missing, Fault.Empty } : Enum.GetValues<Fault>();
            foreach (var f in faults)
            {
                data.Add(i, f);
            }
        }

        return data;
    }

    [Fact]
    public void The_content_check_names_the_resource_and_the_line_of_every_case()
    {
        Assert.Equal(47, Catalogue.Entries.Count);
        Assert.Empty(ContentCheck.Check(Folder, rel => GoodFiles().GetValueOrDefault(rel)));
        var cases = 0;
        foreach (var row in Cases())
        {
            var (index, fault) = ((int)row[0], (Fault)row[1]);
            var entry = Catalogue.Entries[index];
            var files = GoodFiles();
            var file = Folder + entry.Path + (entry.Kind == ResourceKind.Picture ? ".png" : ".txt");
            var (bytes, line, what) = Spoil(entry, files[file], fault);
            if (bytes is null)
            {
                files.Remove(file);
            }
            else
            {
                files[file] = bytes;
            }

            var problems = ContentCheck.Check(Folder, rel => files.GetValueOrDefault(rel));
            Assert.True(
                problems.Any(p => p.Resource == Folder + entry.Path && p.Line == line && p.What.Contains(what, StringComparison.Ordinal)),
                $"{entry.Path} {fault}: expected line {line?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"} '{what}', got: {string.Join("; ", problems)}");
            Assert.All(problems, p => Assert.Equal(Folder + entry.Path, p.Resource));
            cases++;
        }

        output.WriteLine($"{cases} spoilt folders checked");
    }

    /// <summary>What each catalogue entry loaded into, in load order; the labels come between the
    /// picture and the first per-sign text.</summary>
    private static object?[] Loaded(Rig rig)
    {
        var g = rig.Game;
        var list = new List<object?> { g.grs, g.ruzeravo, g.keys, rig.Button("More").Picture, rig.Label("TxtHome").Text };
        list.AddRange(g.TxtSov);
        list.AddRange(g.fcts);
        list.AddRange([g.nameFlirt, g.nameMoney, g.nameLost, g.nameFact, g.In, g.K, g.Hit, g.Ex, g.Two, g.Opt, g.FlirtText, g.moneyText, g.isklText,
            g.AnsExp, g.AnsOpt, g.AnsDva, g.AnsInt, g.AnsNerv, g.AnsHit]);
        return [.. list];
    }

    /// <summary>The slot of a catalogue entry in <see cref="Loaded"/>.</summary>
    private static int Slot(int entry) => entry < 4 ? entry : entry + 1;

    private const int LabelSlot = 4;

    /// <summary>The first slot the load does not reach: a missing line list stops it at its own
    /// slot, a key list too short for the label table stops it at the labels.</summary>
    private static int StopSlot(CatalogueEntry entry, byte[]? bytes)
    {
        if (entry.Kind == ResourceKind.Lines && bytes is null)
        {
            return Slot(Catalogue.Entries.ToList().IndexOf(entry));
        }

        if (entry.Path == "/Keys" && bytes is not null && Lenient.GetString(bytes).Split('\n').Length < 29)
        {
            return LabelSlot;
        }

        return int.MaxValue;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_spoilt_resource_stops_only_what_the_rules_say_and_breaks_nothing(int index, Fault fault)
    {
        var entry = Catalogue.Entries[index];
        foreach (var atStart in new[] { true, false })
        {
            var rig = new Rig(seed: index);
            var screen = new ScreenModel(rig);
            rig.Ads.LoadInstantly = true;
            var (bytes, _, _) = Spoil(entry, GoodFiles()[Folder + entry.Path + (entry.Kind == ResourceKind.Picture ? ".png" : ".txt")], fault);
            var path = Folder + entry.Path;
            if (entry.Kind == ResourceKind.Picture)
            {
                // An empty picture does not decode: the loader gives none.
                rig.Resources.Pictures.Remove(path);
            }
            else if (bytes is null)
            {
                rig.Resources.Texts.Remove(path);
            }
            else
            {
                rig.Resources.Texts[path] = Lenient.GetString(bytes);
            }

            var stop = StopSlot(entry, entry.Kind == ResourceKind.Picture ? [] : bytes);
            var what = $"{entry.Path} {fault} {(atStart ? "at start-up" : "at a language switch")}";
            object?[] before;
            if (atStart)
            {
                before = Loaded(rig);
                rig.Start();
            }
            else
            {
                rig.System.DeviceLanguage = "fr-FR";
                rig.Start();
                Assert.Equal("", rig.Errors.ToString());
                before = Loaded(rig);
                Assert.True(screen.Press("langButton"), what);
                Assert.True(screen.Press("lang_en"), what);
                Assert.True(rig.Game.lang.Visible == (stop != int.MaxValue), $"{what}: the language panel after the switch");
            }

            var after = Loaded(rig);
            for (var s = 0; s < after.Length; s++)
            {
                var reached = s < stop;
                var same = ReferenceEquals(before[s], after[s]) || (before[s] is string a && after[s] is string b && a == b && !reached);
                if (!reached)
                {
                    Assert.True(same, $"{what}: slot {s} changed although the load stopped at slot {stop}");
                }
                else if (s == Slot(index) && (bytes is null || entry.Kind == ResourceKind.Picture) && entry.Kind != ResourceKind.Lines)
                {
                    Assert.True(after[s] is null, $"{what}: slot {s} holds something for a resource that did not load");
                }
                else
                {
                    Assert.True(after[s] is not null && (!same || before[s] is null), $"{what}: slot {s} was not loaded");
                }
            }

            if (atStart)
            {
                // Start-up ends where the load stops: no advertising, no date stamp.
                Assert.Equal(stop == int.MaxValue, rig.Ads.Calls.Count > 0);
                Assert.Equal(stop == int.MaxValue, rig.Game.d1.Length > 0);
            }

            var stopped = Walk(rig, screen, what);
            if (atStart && stop != int.MaxValue)
            {
                // Without the advertising set-up no ad is created, loaded or shown, however many
                // pacing points the walk passes.
                Assert.Empty(rig.Ads.Calls);
            }

            output.WriteLine($"{what}: load {(stop == int.MaxValue ? "complete" : $"stopped at slot {stop}")}; {stopped} operations stopped on the walk");
        }
    }

    [Fact]
    public void The_walk_over_complete_content_stops_nothing()
    {
        var rig = new Rig();
        var screen = new ScreenModel(rig);
        rig.Ads.LoadInstantly = true;
        rig.Start();
        Assert.Equal(0, Walk(rig, screen, "complete content"));
        Assert.Equal("", rig.Errors.ToString());
        Assert.Equal(3, rig.System.Opened.Count);
        Assert.Equal(1, rig.System.Quits);
        Assert.All(Enumerable.Range(0, 12), s => Assert.Equal(1, rig.Settings.GetInt("state" + s.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    private static float AngleOf(int sign) => sign switch
    {
        0 => 0,
        6 => 175,
        < 6 => 360 - (30 * sign),
        _ => 30 * (12 - sign),
    };

    /// <summary>Every page and every operation: each sign's horoscope with a paid redraw, each
    /// sign's facts paged to the end and back, every test to its result, each sign's three
    /// readings and compatibility, the language panel, the links and the exit. A control that is
    /// not on screen is skipped, as a user could not press it. Returns the operations that stopped.</summary>
    private static int Walk(Rig rig, ScreenModel screen, string what)
    {
        var g = rig.Game;
        var logged = rig.Errors.ToString().Split('\n').Length;

        void Check(string step)
        {
            var problems = AppChecks.StoreProblems(rig, strict: false);
            if (!Enum.IsDefined(g.Type))
            {
                problems.Add($"Type {(int)g.Type}");
            }

            Assert.True(problems.Count == 0, $"{what}, {step}: {string.Join("; ", problems)}");
        }

        void Press(string control)
        {
            screen.Press(control);
            Check(control);
        }

        void Choose(int sign)
        {
            rig.Run(NewWheelDelay);
            ((FakeImage)g.koleso).Turn.Set(AngleOf(sign));
            rig.Press(500);
            rig.Release();
            Check($"sign {sign} on the wheel");
        }

        void ToMenu()
        {
            for (var i = 0; i < 4 && !g.St.Visible; i++)
            {
                Press("back");
            }
        }

        for (var s = 0; s < 12; s++)
        {
            Press("St");
            Choose(s);
            Press("dalee");
            rig.Ads.Video.Loaded = true;
            Press("uznatnow");
            var t = new Thread(() => rig.Ads.Video.Finish(true));
            t.Start();
            t.Join();
            rig.Run(1.0 / 60);
            Check("a paid redraw");
            ToMenu();

            Press("_2018");
            Choose(s);
            Press("dalee");
            for (var p = 0; p < 13; p++)
            {
                Press("vpered");
            }

            for (var p = 0; p < 13; p++)
            {
                Press("nazad");
            }

            ToMenu();
        }

        for (var test = 0; test < 6; test++)
        {
            Press("btnTest");
            Press("testButton" + test.ToString(System.Globalization.CultureInfo.InvariantCulture));
            for (var q = 0; q < 22; q++)
            {
                for (var wait = 0; wait < 200 && !screen.Pressable("answerBttns[0]"); wait++)
                {
                    rig.Run(1.0 / 60);
                }

                Press($"answerBttns[{q % 3}]");
            }

            rig.Run(1);
            ToMenu();
        }

        Press("Like");
        foreach (var reading in new[] { "Flirt", "Iskl", "Money" })
        {
            for (var s = 0; s < 12; s++)
            {
                Press(reading);
                Choose(s);
                Press("dalee");
                Press("back");
            }
        }

        for (var s = 0; s < 12; s++)
        {
            Press("Sovmest");
            rig.Run(Wheels.Sovmest.Delay + 0.05);
            rig.Koleso1.Turn.Set(AngleOf(s));
            rig.Press(700);
            rig.Release();
            rig.Koleso2.Turn.Set(AngleOf(11));
            rig.Press(200);
            rig.Release();
            Press("ras");
            Press("back");
        }

        ToMenu();
        Press("langButton");
        Press("lang_en");
        Press("langClose");
        Press("privacy");
        Press("More");
        Press("rateButton");
        Press("exit");
        rig.Run(0.5);
        Check("the end");
        return rig.Errors.ToString().Split('\n').Length - logged;
    }

    private const double NewWheelDelay = Wheels.NewBehaviourScript.Delay + 0.05;
}
