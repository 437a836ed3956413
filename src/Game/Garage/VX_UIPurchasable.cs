using Sideways.Engine;
using Sideways.Engine.Audio;
using Sideways.Engine.Logging;
using Sideways.Engine.UI;
using Sideways.Game.Options;
using Sideways.Game.Platform;
using Sideways.Game.Ui;

namespace Sideways.Game.Garage;

/// <summary>
/// Locks an item button (paint, decal, neon, siren, spoiler, rim) until it is bought once with coins; the unlock is
/// stored per item ("Unlocked_" + the item's object name), so it holds for every car.
/// </summary>
public sealed class VX_UIPurchasable : Component, IPointerClickHandler, Ui.Input.IFocusableWhenLocked
{
    public const string UnlockPrefix = "Unlocked_";
    public const string PurchaseSoundObject = "satinalma";
    public const string OwnedText = "Alındı";
    public const string ShortfallText = " Para Karşılığında Kilidi Aç.";

    private KMTV_UI_Color? color;
    private KMTV_UI_Decal? decal;
    private KMTV_UI_Neon? neon;
    private KMTV_UI_Siren? siren;
    private KMTV_UI_Spoiler? spoiler;
    private KMTV_UI_Wheel? wheel;
    private bool canPurchase = true;
    private Button? button;

    public bool unlocked;
    public int price = 1000;
    public Text? priceText;
    public SceneObject? lockImage;
    public AudioClip? unlockAudioclip;

    // What the labels show now, so a frame without a change formats nothing.
    private int _shown = -1;

    /// <summary>
    /// Owned without buying while this holds (a paint that is the shown car's own colour); asked every frame, so it
    /// follows the car on display.
    /// </summary>
    public Func<bool>? ownedWith;

    public bool CanPurchase => canPurchase;

    /// <summary>Bought, free, or owned with the car on display.</summary>
    public bool Owned => unlocked || (ownedWith?.Invoke() ?? false);

    /// <summary>
    /// Built from the object's name, so two items with the same name share one unlock, and renaming
    /// an object loses the stored one.
    /// </summary>
    public string UnlockKey => UnlockPrefix + SceneObject.Name;

    protected override void OnCreated()
    {
        button ??= GetComponent<Button>();
        color = GetComponent<KMTV_UI_Color>();
        decal = GetComponent<KMTV_UI_Decal>();
        neon = GetComponent<KMTV_UI_Neon>();
        siren = GetComponent<KMTV_UI_Siren>();
        spoiler = GetComponent<KMTV_UI_Spoiler>();
        wheel = GetComponent<KMTV_UI_Wheel>();
    }

    protected override void OnEnabled()
    {
        // The key's presence counts, not its value; a missing key leaves unlocked as it was.
        if (Context.Preferences.HasKey(UnlockKey)) unlocked = true;
        // -1 matches neither state in OnUpdate, so the label is written once after each enable and
        // again when the item is bought.
        _shown = -1;
    }

    protected override void OnUpdate()
    {
        int coins = GarageWallet.Balance;
        canPurchase = coins >= price;
        bool owned = Owned;
        bool usable = canPurchase || owned;
        SetItems(usable);
        if (button != null) button.Interactable = owned;
        if (lockImage != null && lockImage.ActiveSelf == owned) lockImage.SetActive(!owned);
        var language = GameLanguage.Of(Context);
        int state = (owned ? 1 : 0) | (language.IsEnglish ? 2 : 0);
        if (state != _shown && priceText != null)
        {
            _shown = state;
            priceText.Content = owned ? language.Owned : GarageText.Whole(price);
        }
    }

    private void SetItems(bool on)
    {
        if (color != null) color.Enabled = on;
        if (decal != null) decal.Enabled = on;
        if (neon != null) neon.Enabled = on;
        if (siren != null) siren.Enabled = on;
        if (spoiler != null) spoiler.Enabled = on;
        if (wheel != null) wheel.Enabled = on;
    }

    public void OnPointerClick(PointerEventData eventData) => Purchase();

    /// <summary>What a click does: buys a locked item the balance covers, or says how many coins are missing.</summary>
    public void Purchase()
    {
        button ??= GetComponent<Button>();
        if (button == null)
        {
            Log.Error("garage", "Button is not found on " + SceneObject.Name + ". Disabling it.");
            Enabled = false;
            return;
        }
        if (Owned) return;
        int coins = GarageWallet.Balance;
        if (coins >= price)
        {
            PurchaseConfirm.Buy(Context, SceneObject.Name.ToUpperInvariant(), price, isCar: false, Unlock);
            return;
        }
        VX_UIInformer.Instance?.Info(GarageText.Whole(price - coins) + GameLanguage.Of(Context).UnlockShortfall);
    }

    private void Unlock()
    {
        if (unlocked || IsDestroyed || !GarageWallet.TrySpend(price)) return;
        unlocked = true;
        Context.Preferences.SetInt(UnlockKey, 1);
        Context.FindObject(PurchaseSoundObject)?.GetComponent<AudioSource>()?.Play();
        if (unlockAudioclip != null)
            VX_CreateAudioSource.NewAudioSource(SceneObject, unlockAudioclip.Name, 0f, 0f, 1f, unlockAudioclip, false, true, true);
        // What is bought is fitted at once, as its own press would.
        SetItems(true);
        if (button == null) return;
        button.Interactable = true;
        button.OnClick.Invoke();
    }
}
