using System.Numerics;
using ExtensionMethods;
using Kolvex.Engine;

/// <summary>
/// The small counter above a levelled object: the coins still missing for its next level and a bar of
/// what has been paid. Hidden while nothing is missing: the whole object, or only <see cref="pricePart"/> when
/// the board also carries the object's level (which stays).
/// </summary>
public sealed class UpgradeCoinCounter : Behaviour
{
    public TextMesh? countText;
    /// <summary>The bar's fill: its X scale runs from 0 (nothing paid) to 1.</summary>
    public Transform? progressBar;
    /// <summary>The part of the board that shows the price; when unset the counter hides itself.</summary>
    public SceneObject? pricePart;

    public float Progress { get; private set; }

    /// <summary>Whether the price is showing now.</summary>
    public bool IsPriceShown => pricePart.IsLive() ? pricePart.ActiveSelf && SceneObject.ActiveSelf : SceneObject.ActiveSelf;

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
        if (pricePart.IsLive()) pricePart.SetActive(amount > 0);
        else SceneObject.SetActive(amount > 0);
    }
}
