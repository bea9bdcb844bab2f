using Kolvex;
using Kolvex.Engine;

/// <summary>Lets template events make the device vibrate.</summary>
public sealed class VibrationWidget : Behaviour
{
    public void Vibrate(int amount) => Vibration.Vibrate(amount);
}
