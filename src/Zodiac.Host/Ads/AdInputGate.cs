namespace Zodiac.Host.Ads;

/// <summary>Keeps the user's keys and primary button from the app while a full-screen ad covers
/// it. A key or the button held down at any frame under the ad stays hidden from the app until it
/// is let go, so the Escape that closes an ad, or a press held through its closing, never reaches
/// the page below as a fresh press. The secondary button is not gated: its screenshot works under
/// ads too.</summary>
public sealed class AdInputGate
{
    private readonly HashSet<int> _hidden = [];
    private bool _leftHidden;

    /// <summary>Once a frame, before the ads and the app see its input.</summary>
    /// <param name="covering">Whether a full-screen ad covers the app at the frame's start.</param>
    /// <param name="downKeys">The keys down now (as key codes).</param>
    public void Frame(bool covering, IReadOnlyCollection<int> downKeys, bool leftHeld)
    {
        _hidden.RemoveWhere(k => !downKeys.Contains(k));
        if (covering)
        {
            _hidden.UnionWith(downKeys);
        }

        _leftHidden = leftHeld && (_leftHidden || covering);
    }

    /// <summary>Whether the app may see this key as down.</summary>
    public bool KeyForApp(int key) => !_hidden.Contains(key);

    /// <summary>Clears the hidden keys in a key-state table indexed by key code.</summary>
    public void FilterKeys(bool[] down)
    {
        foreach (var k in _hidden)
        {
            if (k >= 0 && k < down.Length)
            {
                down[k] = false;
            }
        }
    }

    /// <summary>Whether the app may see the primary button as held.</summary>
    public bool LeftForApp(bool leftHeld) => leftHeld && !_leftHidden;
}
