using System.Diagnostics;
using Raylib_cs;

// The least a windowed Raylib-cs program does: a 540 × 960 window with 4× multisampling, the audio
// device, one frame drawn, then out. Prints its time from the process start the way the game's
// --quit-when-ready does, so the two figures are measured alike.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "minimal");
Raylib.InitAudioDevice();
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(16, 22, 38, 255));
Raylib.DrawCircle(270, 480, 120, Color.SkyBlue);
Raylib.DrawText("ready", 220, 700, 40, Color.White);
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine($"ready after {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms audio={(Raylib.IsAudioDeviceReady() ? 1 : 0)}");
Raylib.CloseAudioDevice();
Raylib.CloseWindow();
