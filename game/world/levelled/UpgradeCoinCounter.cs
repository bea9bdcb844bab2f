using System.Numerics;
using ExtensionMethods;
using Kolvex.Engine;

/// <summary>
/// The small counter above a levelled object: the coins still missing for its next level and a bar of
/// what has been paid. Hidden while nothing is missing.
/// </summary>
public sealed class UpgradeCoinCounter : Behaviour
{
    public TextMesh? countText;
    /// <summary>The bar's fill: its X scale runs from 0 (nothing paid) to 1.</summary>
    public Transform? progressBar;

    public float Progress { get; private set; }

    /// <param name="amount">Coins still missing.</param>
    /// <param name="progressPercent">The fraction still missing (the bar shows what is paid).</param>
    public void UpdateVisual(int amount, float progressPercent)
    {
        if (amount > 0)
        {
            if (countText.IsLive()) countText.Text = amount.ToKMB();
            Progress = Math.Clamp(1 - progressPercent, 0, 1);
            if (progressBar.IsLive())
            {
                var s = progressBar.LocalScale;
                progressBar.LocalScale = new Vector3(Math.Max(Progress, 0.001f), s.Y, s.Z);
            }
        }
        SceneObject.SetActive(amount > 0);
    }
}
