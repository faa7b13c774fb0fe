using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Gives its object's state animator the "Tavrinscale" controller.</summary>
public sealed class DestroyAnim : Component
{
    public void Changeanim()
    {
        var animator = GetComponent<Animator>();
        if (animator is null) return;
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>("Tavrinscale");
    }
}
