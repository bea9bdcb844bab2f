/*
 * Selects which constants or curves MinMaxCurve.Evaluate reads; Constant is the default.
 */
namespace Kolvex.Engine;

public enum MinMaxCurveMode
{
    Constant = 0,
    TwoConstants = 1,
    Curve = 2,
    TwoCurves = 3,
}
