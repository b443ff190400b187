namespace Lumvex.Engine;

/// <summary>
/// The parts of one engine step, in order: continuations posted to the frame thread, the systems' early update
/// (input), starts, fixed steps and components' updates, frame tasks, the systems' update (tweens), late updates
/// (layout), the draw walk with its hand-over to the renderer, and the end of the frame (its tasks, destroys, scene loads).
/// </summary>
public enum StepPhase { Posted, Input, Updates, Tasks, Tweens, Layout, Draw, End }
