using Raylib_cs;

// Opens a window the game's default size, clears and presents one frame, and says so on the same line the
// game prints, so the benchmark times both launches the same way.
int width = args.Length > 1 && args[0] == "--size" ? int.Parse(args[1].Split('x')[0], System.Globalization.CultureInfo.InvariantCulture) : 1280;
int height = args.Length > 1 && args[0] == "--size" ? int.Parse(args[1].Split('x')[1], System.Globalization.CultureInfo.InvariantCulture) : 720;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(12, 14, 18, 255));
Raylib.EndDrawing();
Console.WriteLine("First frame presented");
Raylib.CloseWindow();
