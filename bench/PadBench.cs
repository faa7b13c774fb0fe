using MeadowDash.Desktop;
using MeadowDash.Engine;
using Raylib_cs;
using SDL;
using static SDL.SDL3;
using Color = Raylib_cs.Color;

namespace MeadowDash.Bench;

/// <summary>
/// What reading the pads through SDL adds to a frame: a bare Raylib window frame (clear, one
/// line of text, EndDrawing, no vsync) with the SDL pads pumped and read into an input frame,
/// against the same bare frame alone, turn about. One virtual pad (SDL's virtual joystick) is
/// plugged in, its south button going down and up every other frame, so events flow.
/// </summary>
public static unsafe class PadBench
{
    public static BenchResult Run(BenchSettings s)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(1280, 720, "pad bench");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("pad bench: no window");
        Raylib.SetTargetFPS(0);
        try
        {
            using var pads = SdlPads.TryStart([], out var why) ?? throw new InvalidOperationException("pad bench: " + why);
            SDL_INIT_INTERFACE(out SDL_VirtualJoystickDesc d);
            d.type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD;
            d.vendor_id = 0x054C; // a DualSense
            d.product_id = 0x0CE6;
            d.naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT;
            d.nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT;
            var id = SDL_AttachVirtualJoystick(&d);
            var joystick = SDL_OpenJoystick(id);
            var frame = new InputFrame();
            var n = 0;
            void Ours()
            {
                SDL_SetJoystickVirtualButton(joystick, 0, (n++ & 1) == 0);
                frame.ClearEdges();
                pads.Poll(frame);
                Bare();
            }
            var warm = Warmup.Run(Ours);
            var frames = Math.Min(s.Frames, 2000);
            var (ours, peer) = Turns.Run(s.Runs, () =>
            {
                for (var i = 0; i < frames; i++) Ours();
                return frames;
            }, () =>
            {
                for (var i = 0; i < frames; i++) Bare();
                return frames;
            });
            // the pumping alone, for its size in microseconds
            var poll = Turns.Run(s.Runs, () =>
            {
                for (var i = 0; i < frames; i++)
                {
                    SDL_SetJoystickVirtualButton(joystick, 0, (n++ & 1) == 0);
                    frame.ClearEdges();
                    pads.Poll(frame);
                }
                return frames;
            }, () => 1).Ours;
            SDL_CloseJoystick(joystick);
            SDL_DetachVirtualJoystick(id);
            var r = new BenchResult()
                .Add(new Figure("frame", "ms", Turns.Ms(ours), Turns.Ms(peer), "bare Raylib window frame (clear, one text, EndDrawing)"))
                .Add(new Figure("allocation", "B/frame", Turns.Bytes(ours), Turns.Bytes(peer), "the bare frame", "0.0"))
                .Add(Figure.Alone("SDL pump and read", "ms", Turns.Ms(poll), "one virtual pad, a button event every frame", "0.0000"));
            r.Notes.Add($"SDL {SdlPads.Version()}, {frames} frames a block; {warm}");
            return r;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Bare()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(120, 190, 240, 255));
        Raylib.DrawText("bare window", 40, 40, 40, Color.White);
        Raylib.EndDrawing();
    }
}
