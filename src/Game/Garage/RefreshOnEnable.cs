using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Garage;

/// <summary>Rewrites a label each time it comes into view (a store card that says whether a car is owned).</summary>
public sealed class RefreshOnEnable : Component
{
    private Text? _text;
    private Func<string>? _content;

    public void Bind(Text text, Func<string> content)
    {
        _text = text;
        _content = content;
        text.Content = content();
    }

    protected override void OnEnabled()
    {
        if (_text != null && _content != null) _text.Content = _content();
    }
}
