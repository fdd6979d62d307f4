namespace Busline.Engine.Tests;

/// <summary>Tests that read or write class-wide (static) state run one at a time.</summary>
[CollectionDefinition("ClassWide", DisableParallelization = true)]
public sealed class ClassWideCollection
{
}
