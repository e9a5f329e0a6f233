using System.Globalization;
using Raylib_cs;

// Opens the game's window size, draws one text a frame for the frames asked (--frames N, 1 by default), and closes.
int frames = args.Length == 2 && args[0] == "--frames" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(60);
for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.White);
    Raylib.DrawText("Bare window", 20, 20, 40, Color.DarkGray);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
return 0;
