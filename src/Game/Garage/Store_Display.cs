using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Garage;

/// <summary>The store's tab strip: gold, cash and items sections on one scroll area; each tab scrolls to its section.</summary>
public sealed class Store_Display : Component
{
    public const float CashPosition = 0.2863234f;
    public const float ItemsPosition = 0.5666053f;
    private const float CashFrom = 0.2863233f;
    private const float ItemsFrom = 0.5666052f;

    public SceneObject? slider_store;
    public Scrollbar? Store_Scrollbar;
    public SceneObject? store_Gold_Select;
    public SceneObject? store_Cash_Select;
    public SceneObject? store_Items_Select;

    public void priority_cash()
    {
        slider_store?.GetComponent<Animation>()?.Play("StoreSlidecash");
        store_Cash_Selected();
    }

    public void priority_Gold()
    {
        slider_store?.GetComponent<Animation>()?.Play("StoreSlideGold");
        store_Gold_Selected();
    }

    public void store_Gold_Selected() => Jump(0f, 0);

    public void store_Cash_Selected() => Jump(CashPosition, 1);

    public void store_Items_Selected() => Jump(ItemsPosition, 2);

    private void Jump(float position, int tab)
    {
        if (Store_Scrollbar != null) Store_Scrollbar.Value = position;
        change_Button(tab);
    }

    /// <summary>Marks tab 0 (gold), 1 (cash) or 2 (items); any other index changes nothing.</summary>
    public void change_Button(int index)
    {
        if (index is < 0 or > 2) return;
        Mark(store_Gold_Select, index == 0);
        Mark(store_Cash_Select, index == 1);
        Mark(store_Items_Select, index == 2);
    }

    /// <summary>Handler of the scrollbar: marks the tab of the section in view.</summary>
    public void Scrolling_Value_chnage()
    {
        if (Store_Scrollbar == null) return;
        float v = Store_Scrollbar.Value;
        change_Button(v >= ItemsFrom ? 2 : v >= CashFrom ? 1 : 0);
    }

    private static void Mark(SceneObject? mark, bool on)
    {
        if (mark != null && mark.ActiveSelf != on) mark.SetActive(on);
    }
}
