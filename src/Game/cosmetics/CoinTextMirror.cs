using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Shows what another text shows (a shop's copy of the home screen's coin balance).</summary>
public sealed class CoinTextMirror : Component
{
    public Text? source;
    public Text? target;

    protected override void OnEnable() => Copy();

    protected override void LateUpdate() => Copy();

    private void Copy()
    {
        if (source is null || target is null) return;
        if (!ReferenceEquals(source.text, target.text)) target.text = source.text;
    }
}
