using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// Applies the player's text size ("TextSize": 0 normal, 1 large) to every text of the host,
/// checked each frame so a change shows on the next one. A large text that would overflow its
/// rect shrinks back toward its designed size.
/// </summary>
public sealed class TextSizeSetting : IEngineSystem
{
    public const string TEXT_SIZE = "TextSize";

    /// <summary>How much larger the large setting draws texts.</summary>
    public const float LargeScale = 1.25f;

    private readonly GameHost _host;
    private int _applied = int.MinValue;

    private TextSizeSetting(GameHost host) => _host = host;

    /// <summary>The host's text-size system, added on first use.</summary>
    public static TextSizeSetting For(GameHost host) => host.GetOrAddSystem(static h => new TextSizeSetting(h));

    /// <summary>The scale a stored value stands for: 1 is large, anything else normal.</summary>
    public static float ScaleFor(int stored) => stored == 1 ? LargeScale : 1f;

    public void OnFrameStart()
    {
        var stored = PlayerPrefs.GetInt(TEXT_SIZE, 0);
        if (stored == _applied) return;
        _applied = stored;
        UiSystem.For(_host).textScale = ScaleFor(stored);
    }
}
