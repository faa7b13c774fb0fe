using System.Globalization;
using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>The wheel's fixed pointer: reports each sector whose trigger it meets.</summary>
public sealed class SpinnerPointer : Component
{
    public Spinner? Spinner;

    /// <summary>Optional click for every sector that passes (played only with sound on).</summary>
    public AudioSource? tickSource;

    public AudioClip? tickClip;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var name = other.gameObject.name;
        Debug.Log(name);
        var eq = name.IndexOf('=');
        var head = eq >= 0 ? name.AsSpan(0, eq) : name.AsSpan();
        if (!int.TryParse(head, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            Debug.LogError($"wheel sector '{name}' does not start with its index");
            return;
        }
        if (Spinner is not null) Spinner.Coin = index;
        if (tickSource is not null && GamePreferences.Sound == 0)
        {
            tickSource.gain = SoundController.EffectsGain;
            tickSource.PlayOneShot(tickClip);
        }
    }
}
