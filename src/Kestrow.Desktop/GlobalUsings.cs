global using Engine.Assets;
global using Engine.Core;
global using Engine.Hosting;
global using Engine.Logging;
global using Engine.Rendering;
global using Engine.Replay;
global using Engine.Storage;
