namespace Sideways.Engine.UI;

/// <summary>Lets a non-graphic component add draw commands around its element's children (a text field's caret).</summary>
internal interface IUiDrawHook
{
    void DrawBeforeChildren(UiDrawList list, in ElementFrame frame);
    void DrawAfterChildren(UiDrawList list, in ElementFrame frame);
}
