global using System.Numerics;
global using Engine;
global using Xunit;
global using Debug = Engine.Debug;

// Engine state is global: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
