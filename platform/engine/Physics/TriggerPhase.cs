/*
 * Tags a trigger event as beginning, continuing or ending.
 */
namespace Kolvex.Engine;

/// <summary>
/// An unset value reads as Enter (0).
/// </summary>
internal enum TriggerPhase : byte { Enter, Stay, Exit }
