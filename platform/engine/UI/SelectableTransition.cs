/*
 * Chooses whether Selectable writes state tints to its target graphic.
 */
namespace Kolvex.Engine;

public enum SelectableTransition { None = 0, ColorTint = 1 }
