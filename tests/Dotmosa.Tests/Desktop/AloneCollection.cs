namespace Dotmosa.Tests.Desktop;

/// <summary>Tests that must not share the machine with other tests: xunit runs this collection on its own.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Alone";
}
