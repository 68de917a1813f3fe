using Raylib_cs;

// Opens a window the way the game does, presents one cleared frame, says so on standard error like the game's
// start-up marks, and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(15, 13, 31, 255));
Raylib.EndDrawing();
Console.Error.WriteLine("startup first_frame");
Console.Error.Flush();
Raylib.CloseWindow();
return 0;
