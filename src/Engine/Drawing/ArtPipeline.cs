namespace MeadowDash.Engine;

/// <summary>
/// Turning registered pictures into textures: the backend installs its preparation (a step per
/// picture, yielding progress 0..1) so a loading screen can show real progress. Headless, there is nothing to prepare.
/// </summary>
public static class ArtPipeline
{
    public static Func<IEnumerable<float>>? Prepare { get; set; }

    public static IEnumerable<float> Steps() => Prepare?.Invoke() ?? [1f];
}
