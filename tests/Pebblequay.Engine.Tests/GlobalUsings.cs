global using System.Numerics;
global using Pebblequay.Engine.Core;
global using Pebblequay.Engine.Physics;
global using Pebblequay.Engine.Platform;
global using Pebblequay.Engine.Rendering;
global using Pebblequay.Engine.Ui;
global using Xunit;
global using Object = Pebblequay.Engine.Core.Object;
global using Random = Pebblequay.Engine.Core.Random;
