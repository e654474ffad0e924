namespace Kickslide.Tests;

/// <summary>
/// Tests that set environment variables of the test process (KICKSLIDE_ settings, XDG folders). The variables are seen by
/// every run that reads its settings meanwhile, so these tests run alone, after all the others.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ProcessEnvironmentCollection
{
    public const string NAME = "Process environment";
}
