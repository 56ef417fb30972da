global using System.Numerics;
global using Engine;
// The engine's names win over the framework's namesakes in game code.
global using Random = Engine.Random;
global using Debug = Engine.Debug;
global using Object = Engine.EngineObject;
