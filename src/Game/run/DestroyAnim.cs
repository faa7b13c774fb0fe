using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Gives its object's state animator the "Tavrinscale" controller.</summary>
public sealed class DestroyAnim : Component
{
    // Sits on the horse's state-animator object; no button or animation event of the run scenes calls it.
    public void Changeanim()
    {
        var animator = GetComponent<Animator>();
        if (animator is null) return;
        animator.runtimeAnimatorController = Resources.Load<AnimatorController>("Tavrinscale");
    }
}
