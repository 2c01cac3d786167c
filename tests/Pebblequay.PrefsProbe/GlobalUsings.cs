global using Pebblequay.Engine.Core;
global using Pebblequay.Engine.Platform;
