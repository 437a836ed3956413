using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.UI;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Sideways.Game.Ui;

namespace Sideways.Game.Garage;

/// <summary>
/// The price of one engine, handling or brake level, up to level 5. A click charges and then raises the level in
/// one step, so a level is never raised without being paid for, nor paid for without being raised.
/// </summary>
public sealed class VX_UIPurchasable_ForUpgrades : Component, IPointerClickHandler
{
    public const string ShortfallText = " More Money Needed To Purchase This Item!";
    public const string MaxedText = "Owned";

    private KMTV_UI_Upgrade? upgraderButton;
    private bool canUpgrade = true;
    private bool canPurchase = true;

    public int price = 1000;
    public Text? priceText;
    public Text? levelText;
    public AudioClip? unlockAudioclip;

    private int _shown = -1;

    public bool CanUpgrade => canUpgrade;

    protected override void OnCreated() => upgraderButton = GetComponent<KMTV_UI_Upgrade>();

    protected override void OnEnabled()
    {
        canUpgrade = GarageText.ParseLevel(levelText?.Content) < 5;
        _shown = -1;
    }

    protected override void OnUpdate()
    {
        canPurchase = GarageWallet.Balance >= price;
        if (upgraderButton != null) upgraderButton.Enabled = canPurchase && canUpgrade;
        int state = canUpgrade ? 1 : 0;
        if (priceText != null && state != _shown)
        {
            _shown = state;
            priceText.Content = canUpgrade ? GarageText.Whole(price) : MaxedText;
        }
        if (GarageText.ParseLevel(levelText?.Content) > 4) canUpgrade = false;
    }

    public void OnPointerClick(PointerEventData eventData) => Purchase();

    /// <summary>Charges one level and raises it; a maxed level charges nothing, a shortfall is reported.</summary>
    public void Purchase()
    {
        if (upgraderButton == null || levelText == null) return;
        if (GarageText.ParseLevel(levelText.Content) > 4)
        {
            canUpgrade = false;
            return;
        }
        if (!canUpgrade || !upgraderButton.CanRaise) return;
        int balance = GarageWallet.Balance;
        if (balance < price)
        {
            VX_UIInformer.Instance?.Info(GarageText.Whole(price - balance) + ShortfallText);
            return;
        }
        // A level above the big-spend line asks first, as every purchase does.
        PurchaseConfirm.Buy(Context, SceneObject.Name.ToUpperInvariant(), price, isCar: false, Raise);
    }

    private void Raise()
    {
        if (IsDestroyed || upgraderButton == null || !upgraderButton.CanRaise || !GarageWallet.TrySpend(price)) return;
        upgraderButton.Enabled = true;
        upgraderButton.OnClick();
        if (unlockAudioclip != null)
            VX_CreateAudioSource.NewAudioSource(SceneObject, unlockAudioclip.Name, 0f, 0f, 1f, unlockAudioclip, false, true, true);
    }
}
