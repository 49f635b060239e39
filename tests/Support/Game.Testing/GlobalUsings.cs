global using System.Numerics;
global using Morrowfen.Engine;
global using Random = Morrowfen.Engine.Random;
global using Color = Morrowfen.Engine.Color;
global using Morrowfen.Engine.Testing;
global using Morrowfen.Game.Testing;
