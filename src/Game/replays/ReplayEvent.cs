using MeadowDash.Engine;

namespace MeadowDash.Game;

/// <summary>
/// One thing that changed the run, stamped with the game frame it took effect in (from 0, the
/// run scene's first frame), the part of that frame and, in a fixed step, which of its steps.
/// </summary>
public readonly record struct ReplayEvent(int Frame, FramePhase Phase, int Step, ReplayEventKind Kind, int Value);
