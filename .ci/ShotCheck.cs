#:package Raylib-cs
// Fails unless the PNG exists and holds more than one colour (a blank or missing frame means the game drew nothing).
using Raylib_cs;

if (args.Length != 1 || !File.Exists(args[0]))
{
    Console.Error.WriteLine($"screenshot missing: {(args.Length > 0 ? args[0] : "(no path)")}");
    return 1;
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(args[0]);
if (image.Width == 0 || image.Height == 0)
{
    Console.Error.WriteLine($"screenshot unreadable: {args[0]}");
    return 1;
}
var first = Raylib.GetImageColor(image, 0, 0);
var colours = 1;
for (var y = 0; y < image.Height && colours == 1; y += 3)
for (var x = 0; x < image.Width; x += 3)
{
    var c = Raylib.GetImageColor(image, x, y);
    if (c.R != first.R || c.G != first.G || c.B != first.B) { colours++; break; }
}
Raylib.UnloadImage(image);
if (colours == 1)
{
    Console.Error.WriteLine($"screenshot is a single colour: {args[0]}");
    return 1;
}
Console.WriteLine($"screenshot ok: {args[0]} ({image.Width}x{image.Height})");
return 0;
