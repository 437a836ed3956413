using System.Globalization;

namespace Sideways.Game.Garage;

/// <summary>Numbers as the garage shows them, made without allocating for the small ones that labels show every frame.</summary>
public static class GarageText
{
    private static readonly string[] Small = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A whole number without group separators ("F0"), e.g. 25000.</summary>
    public static string Whole(int value) => (uint)value < (uint)Small.Length ? Small[value] : value.ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>An integer label's value; 0 when the text is not an integer.</summary>
    public static int ParseLevel(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : 0;
}
