namespace Sideways.Engine.UI;

/// <summary>Places its children in a column from top to bottom, in sibling order (lists, scoreboards).</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}
