using Sideways.Engine;
using Sideways.Engine.UI;

namespace Sideways.Game.Demo;

/// <summary>One line of the demo lobby's chat, shown as plain text.</summary>
public sealed class KMTV_PhotonUIChatLine : Component
{
    public Text? text;

    protected override void OnCreated() => text ??= GetComponent<Text>();

    public void Line(string chatText)
    {
        text ??= GetComponent<Text>();
        if (text != null) text.Content = chatText;
    }
}
