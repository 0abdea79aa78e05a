using Zodiac.App;

namespace Zodiac.Host.Keys;

/// <summary>What the copied text of a page says besides its labels (the copy table's '=' names):
/// the two signs a compatibility result is about, and the test a result belongs to. Neither is
/// on the result's page, so the copy would not say what it is about without them.</summary>
public static class CopyFacts
{
    public static string? Of(Game game, string name) => name switch
    {
        "=signs" when game.Type == ScreenMode.CompatResult => Sign(game, game.z1) is { } she && Sign(game, game.z2) is { } he ? $"{she} + {he}" : null,
        "=test" when game.Type == ScreenMode.TestResult && game.Test >= 0 && game.Test < game.name_test.Length => game.name_test[game.Test]?.Text,
        _ => null,
    };

    private static string? Sign(Game game, int index) => index >= 0 && index < game.grs.Count ? game.grs[index] : null;
}
