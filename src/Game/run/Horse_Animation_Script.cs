using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Switches the horse's three rigs (body, horn, hair) to the same animation, speed and loop flag.</summary>
public sealed class Horse_Animation_Script : Component
{
    public static Horse_Animation_Script? instance;

    /// <summary>
    /// The registered switch while it lives, else null. The callers skip the animation when there is
    /// none: a horse without rigs (as the physics tests build) still runs, and the last scene's
    /// destroyed switch must not be driven before this scene's registers in Start.
    /// </summary>
    public static Horse_Animation_Script? Live => instance.IsAlive() ? instance : null;

    public SkeletonAnimation? corn;
    public SkeletonAnimation? hair_trial;
    public SkeletonAnimation? horse;
    public SkeletonAnimation? bganim;

    protected override void Start()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public void Idle() => Set(1, "1-idle", 1f);
    public void Run() => Set(2, "2-run", 1f);
    public void Jump_Short() => Set(3, "3-jump short", 1.05f);
    public void Jump_Long() => Set(4, "4-jump long", 1.2f);
    public void Dash() => Set(5, "5-dash", 1f);
    public void Horse_Down() => Set(6, "6-level fail", 1f);

    public void Loop_true() => SetLoop(true);
    public void Loop_false() => SetLoop(false);

    /// <summary>The animation set last: 1 "1-idle" … 6 "6-level fail"; 0 before any.</summary>
    public int AnimationNumber { get; private set; }

    /// <summary>The loop flag set last.</summary>
    public bool Looping { get; private set; } = true;

    private void Set(int number, string animation, float speed)
    {
        AnimationNumber = number;
        if (horse.IsAlive()) horse.AnimationName = animation;
        if (corn.IsAlive()) corn.AnimationName = animation;
        if (hair_trial.IsAlive()) hair_trial.AnimationName = animation;
        if (horse.IsAlive()) horse.timeScale = speed;
        if (corn.IsAlive()) corn.timeScale = speed;
        if (hair_trial.IsAlive()) hair_trial.timeScale = speed;
    }

    private void SetLoop(bool loop)
    {
        Looping = loop;
        if (horse.IsAlive()) horse.loop = loop;
        if (corn.IsAlive()) corn.loop = loop;
        if (hair_trial.IsAlive()) hair_trial.loop = loop;
    }
}
