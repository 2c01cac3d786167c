global using System.Numerics;
global using Pebblequay.Engine.Compute;
global using Pebblequay.Engine.Core;
global using Pebblequay.Engine.Physics;
global using Pebblequay.Engine.Platform;
global using Pebblequay.Engine.Rendering;
global using Pebblequay.Engine.Ui;
global using Pebblequay.Engine.Audio;
