/*
 * Plays a recorded race on a separate game context while the live game waits inside Watch. Each
 * Tick reads keys and mouse, turns real time into a budget of recorded time, and steps the
 * playback until the next frame no longer fits. Setting the context's renderer to null is how
 * frames run unseen, so code that does so must put the renderer back. Draw is called as a screen
 * pass and lays out the progress bar that the next Tick tests clicks against.
 */
using System.Numerics;
using Raylib_cs;
using Sideways.Engine;
using Camera = Sideways.Engine.Rendering.Camera;
using Sideways.Game.Core;
using Sideways.Game.Replays;
using Color = Raylib_cs.Color;

namespace Sideways.Desktop;

/// <summary>
/// Watches a replay in the window: play and pause, 0.25×–4× speed, scrubbing (a jump back re-runs the recording
/// from its start, unseen), and the race's own chase camera or a free camera orbiting the car. The viewer reads the
/// keyboard and mouse itself; the game sees only the recorded inputs.
/// </summary>
internal sealed class ReplayViewer : IScreenPass
{
    private static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    private const float JumpSeconds = 5f;

    private readonly GameContext _context;
    private readonly ReplayPlayback _playback;
    private readonly RaylibRenderer _renderer;
    private readonly Ui.UiFonts _fonts = new();
    /// <summary>
    /// Index into Speeds; 2 starts playback at 1×.
    /// </summary>
    private int _speed = 2;
    private bool _paused;
    private bool _freeCamera;
    /// <summary>
    /// Recorded seconds owed but not yet played. The remainder carries over between ticks, so
    /// frames longer or shorter than the window's still play at the right pace.
    /// </summary>
    private float _budget;
    private float _yaw = 30f, _pitch = 18f, _distance = 9f;
    /// <summary>
    /// Set by Draw and read by HandleKeys; it stays empty until the first draw.
    /// </summary>
    private Rectangle _bar;
    private readonly Action _applyCamera;

    public ReplayViewer(GameContext context, ReplayPlayback playback, RaylibRenderer renderer)
    {
        _context = context;
        _playback = playback;
        _renderer = renderer;
        _applyCamera = ApplyFreeCamera;
        context.AfterLateUpdate += _applyCamera;
        renderer.ScreenPasses.Add(this);
    }

    public float Speed => Speeds[_speed];

    /// <summary>The player pressed Escape: the host closes the viewer.</summary>
    public bool LeaveRequested { get; private set; }

    /// <summary>
    /// Shows a replay in the running window on a game of its own, until the player leaves it with Escape; the game
    /// that asked waits meanwhile and carries on where it was. A file that cannot play is reported on its line.
    /// </summary>
    public static void Watch(GameContext live, string path, RaylibRenderer renderer, RaylibAudioOutput audio)
    {
        var version = live.GetService<Game.DeploymentSettings>()?.Version;
        Replay replay;
        try
        {
            replay = Replay.Load(path, version);
        }
        catch (ReplayFormatException e)
        {
            Game.Ui.VX_UIInformer.Instance?.Info($"This replay cannot be played: {e.Message}.");
            return;
        }

        // Kept so the finally block can hand the live game back exactly the renderer and input
        // backend it had.
        var liveRenderer = live.Renderer;
        var liveInput = live.InputBackend;
        var context = new GameContext(ReplayPlayback.PreferencesOf(replay.Header), live.Resources.ContentRoot);
        ReplayViewer? viewer = null;
        try
        {
            context.SetService(new Game.GameLaunchSettings { AutoDrive = replay.Header.AutoDrive });
            Game.SidewaysGame.Configure(context);
            context.Input.State.ScreenSize = live.Input.State.ScreenSize;
            context.Renderer = renderer;
            viewer = new ReplayViewer(context, ReplayPlayback.Start(context, replay), renderer);
            while (!Raylib.WindowShouldClose() && !viewer.LeaveRequested)
            {
                // A stall adds at most 0.1 s of real time, so a two-second hitch does not make the
                // replay leap ahead.
                float dt = Math.Clamp(Raylib.GetFrameTime(), 1e-4f, 0.1f);
                viewer.Tick(dt, audio);
            }
        }
        catch (ReplayFormatException e)
        {
            Game.Ui.VX_UIInformer.Instance?.Info($"This replay cannot be played: {e.Message}.");
        }
        finally
        {
            // The viewer goes first, as it unhooks itself from the context and the shared
            // renderer; only then is the context disposed and the live game made current again.
            // This runs on a failed start too, when viewer is still null.
            viewer?.Dispose();
            context.Dispose();
            live.MakeCurrent();
            live.Renderer = liveRenderer;
            live.InputBackend = liveInput;
            // Keys pressed while watching belong to the viewer, not to the game that resumes.
            while (Raylib.GetKeyPressed() != 0) { }
        }
    }

    /// <summary>One window frame: reads the viewer's keys, runs as many recorded frames as real time asks, draws.</summary>
    public void Tick(float realDt, RaylibAudioOutput audio)
    {
        // Keys come first, so a pause, speed change or seek already counts in this tick. Example:
        // 0.05 s at 2× gives a budget of 0.1 s; with 0.04 s frames the first step leaves 0.06 and
        // runs unseen, the second leaves 0.02 and is drawn, and that 0.02 waits for the next tick.
        HandleKeys();
        if (!_paused && !_playback.AtEnd) _budget += realDt * Speed;
        bool ran = false;
        while (!_playback.AtEnd)
        {
            float next = _playback.PeekFrameTime();
            if (_budget < next) break;
            _budget -= next;
            // Only the last frame of a batch is drawn; the others run unseen.
            bool last = _budget < _playback.PeekFrameTimeAfterNext();
            _context.Renderer = last ? _renderer : null;
            _playback.Step();
            ran = true;
            // Only normal speed feeds the audio output; at other speeds the sounds' clocks advance
            // without it, as they do in a seek.
            if (Speed == 1f) audio.Update(_context.Audio, next);
            else _context.Audio.Advance(next);
        }
        _context.Renderer = _renderer;
        if (_playback.AtEnd) _budget = 0f;
        // Paused, ended or short of budget, no step ran, yet the window still needs a picture. The
        // free camera is placed by hand here, so it can be orbited while the replay stands still.
        if (!ran)
        {
            ApplyFreeCamera();
            _renderer.Render(_context);
        }
    }

    private void HandleKeys()
    {
        // From the window's queue of pressed keys, so a tap shorter than a slow frame still counts.
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space: _paused = !_paused; break;
                case KeyboardKey.Up or KeyboardKey.Equal or KeyboardKey.KpAdd: _speed = Math.Min(_speed + 1, Speeds.Length - 1); break;
                case KeyboardKey.Down or KeyboardKey.Minus or KeyboardKey.KpSubtract: _speed = Math.Max(_speed - 1, 0); break;
                case KeyboardKey.C: _freeCamera = !_freeCamera; break;
                case KeyboardKey.Home: SeekTo(0); break;
                case KeyboardKey.End: SeekTo(_playback.Replay.FrameCount); break;
                case KeyboardKey.Left: SeekSeconds(-JumpSeconds); break;
                case KeyboardKey.Right: SeekSeconds(JumpSeconds); break;
                case KeyboardKey.Escape: LeaveRequested = true; break;
            }
        }

        var mouse = Raylib.GetMousePosition();
        // The clickable area reaches 10 pixels past the thin bar on each side; the clamp below
        // brings clicks beyond its ends back to 0 or 1.
        if (Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left) && Raylib.CheckCollisionPointRec(mouse, Grow(_bar, 10)))
        {
            // With a bar from x 24 and 1872 wide, a click at 960 gives 0.5, the middle of the
            // recording. The minimum of 1 prevents a division by zero before the bar is laid out.
            float f = Math.Clamp((mouse.X - _bar.X) / MathF.Max(1f, _bar.Width), 0f, 1f);
            SeekTo(_playback.Replay.FrameAt(f * _playback.Replay.Duration));
        }
        if (_freeCamera)
        {
            if (Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right) || Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle))
            {
                var d = Raylib.GetMouseDelta();
                _yaw += d.X * 0.3f;
                // A drag of 100 pixels turns 30 degrees. The pitch limits keep the camera above
                // its target and short of straight down, where LookAt would lose its sense of up.
                _pitch = Math.Clamp(_pitch + d.Y * 0.3f, 3f, 80f);
            }
            if (Raylib.IsKeyDown(KeyboardKey.A)) _yaw -= 90f * Raylib.GetFrameTime();
            if (Raylib.IsKeyDown(KeyboardKey.D)) _yaw += 90f * Raylib.GetFrameTime();
            _distance = Math.Clamp(_distance * MathF.Pow(0.9f, Raylib.GetMouseWheelMove()), 3f, 60f);
        }
    }

    /// <summary>
    /// Goes through time rather than a fixed number of frames, since recorded frames may differ in
    /// length. A jump back from 3 s lands at 0, not at a negative time.
    /// </summary>
    private void SeekSeconds(float seconds)
    {
        double now = _playback.Replay.TimeAt(_playback.Position);
        SeekTo(_playback.Replay.FrameAt(Math.Max(0, now + seconds)));
    }

    /// <summary>Runs (unseen, silent) to <paramref name="frame"/>; backwards means from the start again.</summary>
    private void SeekTo(int frame)
    {
        // A jump from frame 900 to 1000 runs 100 steps, but one back to 600 restarts and runs 600,
        // so going back costs more the later the target lies.
        frame = Math.Clamp(frame, 0, _playback.Replay.FrameCount);
        if (frame < _playback.Position) _playback.Restart();
        _context.Renderer = null;
        while (_playback.Position < frame)
        {
            // Read before Step, which moves on to the following frame. A refused step must end the
            // loop, or Position would never reach the target.
            float dt = _playback.PeekFrameTime();
            if (!_playback.Step()) break;
            _context.Audio.Advance(dt);
        }
        _context.Renderer = _renderer;
        // Leftover budget belongs to the old position and would play extra frames right after the
        // jump.
        _budget = 0f;
    }

    /// <summary>
    /// Hooked to AfterLateUpdate so that it overwrites the pose the game has just given its camera.
    /// The angles are spherical around a point 0.8 above the car: the starting 30°, 18° and
    /// distance 9 put the camera about 4.3 along X, 2.8 up and 7.4 along Z from it. Without a car
    /// or camera, nothing is changed.
    /// </summary>
    private void ApplyFreeCamera()
    {
        if (!_freeCamera) return;
        var car = VX_GameplayManager.Instance?.currentPlayerCar;
        var camera = Camera.MainOf(_context);
        if (car.IsMissing() || camera == null) return;
        var target = car!.Transform.Position + new Vector3(0, 0.8f, 0);
        float yaw = _yaw * MathF.PI / 180f, pitch = _pitch * MathF.PI / 180f;
        var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * _distance;
        camera.Transform.Position = target + offset;
        camera.Transform.LookAt(target);
    }

    public void Draw(GameContext context, int width, int height)
    {
        var replay = _playback.Replay;
        // Sizes are designed for a height of 1080; a 720-pixel window would give 0.67 and is held
        // at 0.75 to keep the text legible.
        float scale = MathF.Max(0.75f, height / 1080f);
        float barH = 64f * scale;
        Raylib.DrawRectangle(0, (int)(height - barH), width, (int)barH, new Color(8, 10, 16, 200));

        float pad = 24f * scale;
        _bar = new Rectangle(pad, height - barH + 12f * scale, width - 2 * pad, 8f * scale);
        // Keeps the divisions below finite for a recording of no length.
        double duration = Math.Max(1e-3, replay.Duration);
        double now = replay.TimeAt(_playback.Position);
        Raylib.DrawRectangleRec(_bar, new Color(255, 255, 255, 50));
        Raylib.DrawRectangleRec(_bar with { Width = (float)(_bar.Width * Math.Clamp(now / duration, 0, 1)) }, new Color(255, 176, 32, 255));
        // A negative start frame means there is no race start to mark.
        if (replay.RaceStartFrame >= 0)
        {
            float x = _bar.X + (float)(_bar.Width * replay.TimeAt(replay.RaceStartFrame) / duration);
            Raylib.DrawRectangle((int)x - 1, (int)(_bar.Y - 4 * scale), 2, (int)(_bar.Height + 8 * scale), Color.White);
        }

        var face = _fonts.For(22f * scale, bold: true);
        var small = _fonts.For(18f * scale, bold: false);
        float textY = _bar.Y + _bar.Height + 10f * scale;
        string state = _playback.AtEnd ? "END" : _paused ? "PAUSED" : "REPLAY";
        string left = $"{state}   {Clock(now)} / {Clock(duration)}   {SpeedText(Speed)}   {(_freeCamera ? "FREE CAMERA" : "CHASE CAMERA")}";
        Raylib.DrawTextEx(face.Font, left, new Vector2(pad, textY), face.Font.BaseSize, 1f, Color.White);
        const string keys = "Space play/pause   ← → 5 s   ↑ ↓ speed   Home restart   C camera   Esc leave";
        var size = Raylib.MeasureTextEx(small.Font, keys, small.Font.BaseSize, 1f);
        Raylib.DrawTextEx(small.Font, keys, new Vector2(width - pad - size.X, textY + 2f * scale), small.Font.BaseSize, 1f,
            new Color(220, 224, 232, 255));
    }

    /// <summary>
    /// Exact comparison of floats works because the values come straight from Speeds, and a quarter
    /// and a half have exact binary forms.
    /// </summary>
    private static string SpeedText(float s) => s switch { 0.25f => "¼×", 0.5f => "½×", _ => $"{s:0}×" };

    /// <summary>
    /// Tenths are cut off, not rounded: 83.47 gives 1:23.4.
    /// </summary>
    private static string Clock(double seconds)
    {
        int total = (int)seconds;
        return $"{total / 60}:{total % 60:00}.{(int)((seconds - total) * 10)}";
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// The renderer outlives the viewer, so a pass left in its list would be drawn with disposed
    /// fonts.
    /// </summary>
    public void Dispose()
    {
        _context.AfterLateUpdate -= _applyCamera;
        _renderer.ScreenPasses.Remove(this);
        _fonts.Dispose();
    }
}
