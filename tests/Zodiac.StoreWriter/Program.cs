using System.Globalization;

// Usage: Zodiac.StoreWriter FOLDER [WRITE_DELAY_MS] [FLUSH_EVERY]
// Opens the settings store on FOLDER, prints "loaded k0=.. k9=..", then sets k0..k9 to increasing
// values for ever, printing "kN=V" after each value was set. With FLUSH_EVERY > 0 it also flushes
// from the main thread every that many rounds, so that both write paths run.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Zodiac.StoreWriter FOLDER [WRITE_DELAY_MS] [FLUSH_EVERY]");
    return 64;
}

var folder = args[0];
var delay = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
var flushEvery = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
const int Keys = 10;

using var store = new JsonSettingsStore(folder, Console.Error, TimeSpan.FromMilliseconds(delay));
var start = 0;
var loaded = new List<string>();
for (var k = 0; k < Keys; k++)
{
    var v = store.GetInt("k" + k.ToString(CultureInfo.InvariantCulture));
    loaded.Add($"k{k}={v}");
    start = Math.Max(start, v);
}

Console.Out.WriteLine("loaded " + string.Join(' ', loaded));
Console.Out.Flush();
for (var value = start + 1; ; value++)
{
    for (var k = 0; k < Keys; k++)
    {
        var key = "k" + k.ToString(CultureInfo.InvariantCulture);
        store.SetInt(key, value);
        Console.Out.WriteLine($"{key}={value}");
    }

    if (flushEvery > 0 && value % flushEvery == 0)
    {
        store.Flush();
    }

    Thread.Sleep(1);
}
