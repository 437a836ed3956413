using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Core;
using Sideways.Game.Platform;

namespace Sideways.Game.Ui;

/// <summary>
/// What the two online score lines share: the place lookup that also orders the lines among their siblings, and
/// label updates that only build a new text when the shown value changes, so a line costs nothing per frame.
/// </summary>
internal static class ScoreLineText
{
    private static readonly string[] Places = Enumerable.Range(0, 65).Select(i => i.ToString()).ToArray();

    /// <summary>True when the line has no car to show (never set, or the car left the race).</summary>
    public static bool Gone(VX_PlayerManager? player) => player.IsMissing() || player!.SceneObject.IsDestroyed;

    /// <summary>Moves the line to its player's rank among its siblings and shows the place (0 when not ranked).</summary>
    public static void Place(Component line, VX_PlayerManager player, Text? label, ref int shown)
    {
        var race = VX_GameplayManager.Instance;
        if (race == null) return;
        var ranking = race.allNetworkPlayersInOrder;
        int index = -1;
        for (int i = 0; i < ranking.Count; i++)
            if (ReferenceEquals(ranking[i], player)) index = i;
        if (index >= 0 && line.Transform.SiblingIndex != index) line.Transform.SiblingIndex = index;
        if (shown == index + 1 || label == null) return;
        shown = index + 1;
        label.Content = shown < Places.Length ? Places[shown] : shown.ToString();
    }

    /// <summary>Points as shown on the boards: rounded to a whole number, no separators (12.6 reads 13).</summary>
    public static void Points(Text? label, float points, ref long shown)
    {
        if (label == null) return;
        long rounded = float.IsFinite(points) ? (long)MathF.Round(points, MidpointRounding.AwayFromZero) : 0;
        if (rounded == shown) return;
        shown = rounded;
        label.Content = rounded.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public static void Name(Text? label, VX_PlayerManager player)
    {
        if (label == null) return;
        var nick = NetworkSession.Of(player.Context).GetOwnerNickname(player.SceneObject);
        if (!ReferenceEquals(label.Content, nick) && label.Content != nick) label.Content = nick;
    }
}
