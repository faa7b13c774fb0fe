namespace MeadowDash.Engine;

/// <summary>
/// While the store cannot save, tries again every <see cref="IntervalSeconds"/> of unscaled
/// time (so also while a run is paused). Costs one property read per frame otherwise.
/// </summary>
internal sealed class StoreRetrySystem(IStoreHealth store) : IEngineSystem
{
    public const float IntervalSeconds = 2f;

    private float _next = IntervalSeconds;

    public void OnFrameEnd()
    {
        if (store.Health.IsOk)
        {
            _next = Time.unscaledTime + IntervalSeconds;
            return;
        }
        if (Time.unscaledTime < _next) return;
        _next = Time.unscaledTime + IntervalSeconds;
        store.Flush();
    }
}
