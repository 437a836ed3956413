namespace Sideways.Engine.Preferences;

/// <summary>The type of a stored preference; the numbers are what the database's kind column holds.</summary>
internal enum PreferenceKind
{
    Int = 1,
    Float = 2,
    String = 3,
}
