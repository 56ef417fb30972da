global using System.Numerics;
global using Engine;
global using Engine.Testing;
global using Xunit;
global using Random = Engine.Random;
global using Debug = Engine.Debug;
global using Object = Engine.EngineObject;

// Engine state is global: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
