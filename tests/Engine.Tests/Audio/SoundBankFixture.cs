using Sideways.Engine.Audio;

namespace Sideways.Engine.Tests.Audio;

/// <summary>One synthesized bank shared by the sound bank tests (made in parallel, once).</summary>
public sealed class SoundBankFixture
{
    public SoundBankFixture() => Bank.Preload();

    public SoundBank Bank { get; } = new();
}
