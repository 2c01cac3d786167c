global using System.Numerics;
global using Pebblequay.Engine;
// The engine's names win over the framework's where both exist.
global using Object = Pebblequay.Engine.Object;
global using Random = Pebblequay.Engine.Random;
