namespace Kickslide.Tests;

/// <summary>
/// Tests that set KICKSLIDE_ environment variables of the test process. The variables are seen by
/// every run that reads its settings meanwhile, so these tests run alone, after all the others.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string NAME = "Process environment";
}
