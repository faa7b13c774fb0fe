using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>On a track segment's root: where the segment ends, and its shield pickup.</summary>
public sealed class NodeData : Component
{
    public Transform? EndNode;
    public GameObject? shield;
    public bool shieldActivationChecked;

    protected override void Update()
    {
        if (TheGlobals.boostingEffect && shield is not null && !shieldActivationChecked)
        {
            Debug.Log("One shield activated, disabling this");
            shieldActivationChecked = true;
            shield.SetActive(false);
        }
    }
}
