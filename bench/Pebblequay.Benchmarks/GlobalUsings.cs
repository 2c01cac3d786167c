global using System.Numerics;
global using Pebblequay.Engine;
global using Object = Pebblequay.Engine.Object;
global using Random = Pebblequay.Engine.Random;
