/*
 * Carries one queued device event; Kind decides which fields InputSystem reads, so the others keep
 * their defaults.
 */
using System.Numerics;

namespace Kolvex.Engine;

internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, int Index = 0, Key Key = Key.None, char Char = '\0', float Value = 0f);
