using Sideways.Engine;

namespace Sideways.Game.Ui.Input;

/// <summary>A card that, while it shows, has every key and press to itself (the first-run controls card).</summary>
public interface IModalCard
{
}

/// <summary>Whether a modal card is up: the key helpers and the focus ring wait behind it.</summary>
public static class ModalCard
{
    public static bool IsShowing(GameContext context) => context.GetService<IModalCard>() != null;
}
