using Engine.Backend.Raylib;
using Engine.Core;

using var platform = new RaylibPlatform();
using var world = new World(platform);
world.Time.TargetFrameRate = 60;
world.Run();
