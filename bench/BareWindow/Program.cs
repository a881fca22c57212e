using System.Runtime.InteropServices;
using Raylib_cs;

// A 720 x 1280 window with the game's window flags that clears and draws one rectangle a frame until it is closed
// or gets SIGTERM / SIGINT.
bool stop = false;
using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop = true; });
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop = true; });
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(720, 1280, "BareWindow");
Raylib.SetTargetFPS(60);
while (!stop && !Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(245, 240, 230, 255));
    Raylib.DrawRectangle(160, 340, 400, 600, new Color(255, 140, 170, 255));
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
