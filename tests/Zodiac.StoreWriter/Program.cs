using System.Globalization;

// Usage: Zodiac.StoreWriter FOLDER [WRITE_DELAY_MS] [FLUSH_EVERY] [PREFIX] [ROUNDS]
// Opens the settings store on FOLDER, prints "loaded k0=.. k9=..", then sets k0..k9 to increasing
// values for ever, printing "kN=V" after each value was set. With FLUSH_EVERY > 0 it also flushes
// from the main thread every that many rounds, so that both write paths run. PREFIX names the keys
// instead of "k"; with ROUNDS it stops after that many rounds and closes the store, as an app quits.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Zodiac.StoreWriter FOLDER [WRITE_DELAY_MS] [FLUSH_EVERY]");
    return 64;
}

var folder = args[0];
var delay = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
var flushEvery = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 0;
var prefix = args.Length > 3 ? args[3] : "k";
var rounds = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : int.MaxValue;
const int Keys = 10;

using var store = new JsonSettingsStore(folder, Console.Error, TimeSpan.FromMilliseconds(delay));
var start = 0;
var loaded = new List<string>();
for (var k = 0; k < Keys; k++)
{
    var v = store.GetInt(prefix + k.ToString(CultureInfo.InvariantCulture));
    loaded.Add($"k{k}={v}");
    start = Math.Max(start, v);
}

Console.Out.WriteLine("loaded " + string.Join(' ', loaded));
Console.Out.Flush();
for (var value = start + 1; value - start <= rounds; value++)
{
    for (var k = 0; k < Keys; k++)
    {
        var key = prefix + k.ToString(CultureInfo.InvariantCulture);
        store.SetInt(key, value);
        Console.Out.WriteLine($"{key}={value}");
    }

    if (flushEvery > 0 && value % flushEvery == 0)
    {
        store.Flush();
    }

    Thread.Sleep(1);
}

return 0;
