using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>Marks a pivot object in a scene; it has no behaviour.</summary>
public sealed class PivotManager : Component;
