namespace Sideways.Desktop.Tests.Support;

/// <summary>A fact that needs a display: skipped with a message when there is none (see <see cref="DisplayEnvironment"/>).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DisplayEnvironment.Available && !DisplayEnvironment.Required) Skip = DisplayEnvironment.SkipReason;
    }
}
