using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// A world's backdrop in a run scene. The hill layers are shared by every world and wear the
/// first world's pictures as built; while this backdrop is shown they wear this world's, and
/// they go back when it is hidden. Its children (snowfall, stars, drifting sand) show with it.
/// </summary>
public sealed class WorldBackdrop : Component
{
    /// <summary>The shared hill layers (each copy of each layer).</summary>
    public SpriteRenderer?[] layers = [];

    /// <summary>This world's picture for each entry of <see cref="layers"/>.</summary>
    public Sprite?[] sprites = [];

    private Sprite?[]? _worn;

    protected override void OnEnable()
    {
        _worn ??= new Sprite?[layers.Length];
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i] is not { } r) continue;
            _worn[i] = r.sprite;
            r.sprite = sprites[i];
        }
    }

    protected override void OnDisable()
    {
        if (_worn is null) return;
        for (var i = 0; i < layers.Length; i++)
            if (layers[i] is { } r && ReferenceEquals(r.sprite, sprites[i])) r.sprite = _worn[i];
    }
}
