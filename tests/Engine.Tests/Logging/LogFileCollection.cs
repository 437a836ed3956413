namespace Sideways.Engine.Tests.Logging;

/// <summary>The log file sink is process-wide, so its tests run alone, after the parallel ones.</summary>
[CollectionDefinition(nameof(LogFileCollection), DisableParallelization = true)]
public sealed class LogFileCollection;
