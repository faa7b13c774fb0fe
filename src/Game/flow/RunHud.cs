using System.Numerics;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// What the HUD shows beside the meters: the coins of this run (the text changes only when the
/// count does), a pop of the coin badge and a gold sparkle at the horse for each coin taken, and
/// a short flash over the screen when the horse is lost.
/// </summary>
public sealed class RunHud : Component
{
    private const float PopSeconds = 0.22f;
    private const float PopScale = 0.28f;
    private const float FlashSeconds = 0.35f;
    private const float FlashAlpha = 0.55f;
    private const int SparklesPerCoin = 8;
    private static readonly Vector2 SparkleOffset = new(0.9f, 0.4f);

    public Text? txt_run_coin;
    public Transform? coinBadge;
    public ParticleSystem? coinSparkle;
    public Image? hitFlash;
    public Color flashColor = Color.Hex("#fff4e0");

    private int _shownCoins = -1;
    private bool _horseSeen;
    private float _pop;
    private float _flash;

    /// <summary>The coin count on the HUD, -1 before the first frame.</summary>
    public int shownCoins => _shownCoins;

    protected override void Update()
    {
        var hit = PlayerHit.instance;
        if (hit.IsAlive())
        {
            _horseSeen = true;
            var coins = hit.TempCoin;
            if (coins != _shownCoins)
            {
                if (_shownCoins >= 0 && coins > _shownCoins) CoinTaken(hit.transform.position);
                _shownCoins = coins;
                if (txt_run_coin is not null) txt_run_coin.text = IntText.Of(coins);
            }
        }
        else if (_horseSeen)
        {
            // the horse object is gone: a hit or a fall has ended the dash
            _horseSeen = false;
            if (GamePreferences.ReduceMotion != 1) _flash = FlashSeconds; // no flash for a player who asked for none
        }

        var dt = Time.unscaledDeltaTime;
        if (_pop > 0f)
        {
            _pop = MathF.Max(0f, _pop - dt);
            var s = 1f + PopScale * (_pop / PopSeconds);
            if (coinBadge is not null) coinBadge.localScale = new Vector2(s, s);
        }
        if (_flash > 0f)
        {
            _flash = MathF.Max(0f, _flash - dt);
            if (hitFlash is not null)
            {
                hitFlash.gameObject.SetActive(_flash > 0f);
                hitFlash.color = flashColor.WithAlpha(FlashAlpha * (_flash / FlashSeconds));
            }
        }
    }

    private void CoinTaken(Vector2 horse)
    {
        _pop = PopSeconds;
        if (coinSparkle is null) return;
        coinSparkle.transform.position = horse + SparkleOffset;
        coinSparkle.Emit(SparklesPerCoin);
    }
}
