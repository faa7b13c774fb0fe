using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

public static partial class RewardsTemplates
{
    // ---- coin flight ----

    /// <summary>
    /// The coin burst (<see cref="VFX_Coins"/>, registered as its Instance) with ten hidden coin
    /// images "Coin0".."Coin9" and its sound. Made last under <paramref name="canvas"/> so the
    /// coins fly over the screen's pop-ups; build it after them (or raise it).
    /// </summary>
    public static VFX_Coins BuildCoinFlight(Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = canvas.CreateUi("VFX_Coins", UiAnchor.TopLeft, Vector2.Zero, Vector2.Zero);
        var sound = new GameObject("CoinSound");
        sound.transform.SetParent(root.transform, false);
        var source = sound.AddComponent<AudioSource>();
        source.volume = 0.8f;
        var fx = root.gameObject.AddComponent<VFX_Coins>();
        fx.auCoinMove = source;
        fx.clipMove = RewardSounds.Coin;
        var sprite = RewardsArt.Get(RewardsArt.Coin);
        for (var i = 0; i < CoinCount; i++)
        {
            var coin = root.CreateImage("Coin" + i, UiAnchor.Center, Vector2.Zero, new Vector2(64f, 64f),
                sprite is null ? Theme.Gold : Color.white, sprite, cornerRadius: 32f);
            coin.raycastTarget = false;
            coin.preserveAspect = true;
            coin.gameObject.AddComponent<CoinScript>();
            coin.gameObject.SetActive(false);
            fx.coinList.Add(coin.gameObject);
        }
        root.transform.SetAsLastSibling();
        return fx;
    }
}
