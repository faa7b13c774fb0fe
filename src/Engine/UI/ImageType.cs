namespace MeadowDash.Engine;

public enum ImageType : byte
{
    /// <summary>The whole picture (or rounded rect) fills the rect.</summary>
    Simple,
    /// <summary>Only fillAmount of it shows, by fillMethod from fillOrigin.</summary>
    Filled,
}
