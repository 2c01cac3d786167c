global using System.Numerics;
global using Pebblequay.Engine.Compute;
global using Pebblequay.Engine.Core;
global using Pebblequay.Engine.Physics;
global using Pebblequay.Engine.Platform;
global using Pebblequay.Engine.Rendering;
global using Pebblequay.Engine.Ui;
global using Pebblequay.Game.Blob;
global using Pebblequay.Game.Farms;
global using Pebblequay.Game.Flow;
global using Pebblequay.Game.Player;
global using Pebblequay.Game.Scenes;
global using Pebblequay.Game.Scenes.Templates;
global using Pebblequay.Game.Slimes;
global using Pebblequay.Game.Ui;
global using Pebblequay.Game.World;
// The engine's names win over the framework's where both exist.
global using Object = Pebblequay.Engine.Core.Object;
global using Random = Pebblequay.Engine.Core.Random;
