namespace MeadowDash.Engine;

/// <summary>The tints a button lays over its target graphic in each state.</summary>
public readonly record struct ButtonColors(Color normal, Color highlighted, Color pressed, Color disabled)
{
    public static readonly ButtonColors Default = new(
        Color.white,
        new Color(0.95f, 0.95f, 0.95f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));
}
