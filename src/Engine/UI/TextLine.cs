namespace Sideways.Engine.UI;

/// <summary>One laid-out line: a slice of the text and its width in pixels.</summary>
internal struct TextLine
{
    public int Start;
    public int Length;
    public float Width;
}
