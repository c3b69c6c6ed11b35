using System;
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.MonoGame.Audio;
using Nimbrel.Engine.Rendering;

namespace Nimbrel.Engine.MonoGame;

/// <summary>
/// The desktop host: a resizable MonoGame window showing the 1920 × 1080 reference screen letterboxed. Each frame it
/// feeds input, runs the engine's frame with the real (clamped) frame time, draws the world through the main camera
/// and then the UI. F11 or Alt+Enter toggles borderless fullscreen; F12 saves a screenshot. It opens the sound
/// device for the engine's <see cref="Audio"/> (silent when there is none) and closes it on exit.
/// </summary>
public sealed class MonoGameHost : Game
{
    private readonly EngineRuntime _runtime;
    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly MonoGameInput _input = new();
    private readonly FrameLimiter _limiter = new();
    private readonly FrameStats _stats = new();
    private readonly Stopwatch _runClock = new();
    private IAudioBackend? _audio;
    private QuadBatch? _batch;
    private TextureCache? _textures;
    private FontLibrary? _fonts;
    private TextRenderer? _text;
    private WorldRenderer? _world;
    private DrawContext? _ui;
    private UI.UiCanvasDrawer? _canvases;
    private KeyboardState _previousKeys;
    private Point _windowedSize;
    private string? _pendingScreenshot;
    private int _screenshotCount;
    private bool _resizing;
    private bool _scriptedShotTaken;

    /// <summary>Creates the host for a runtime whose first scene the caller has started (or will start).</summary>
    public MonoGameHost(EngineRuntime runtime, HostOptions options)
    {
        _runtime = runtime;
        _options = options;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(320, options.WindowWidth),
            PreferredBackBufferHeight = Math.Max(180, options.WindowHeight),
            SynchronizeWithVerticalRetrace = runtime.Quality.VSyncCount > 0,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        _windowedSize = new Point(_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        Window.ClientSizeChanged += OnClientSizeChanged;
        runtime.Screen.SetSize(Letterbox.ReferenceWidth, Letterbox.ReferenceHeight);
    }

    /// <summary>Draws an extra screen layer after the engine's UI canvases (the demo's overlay).</summary>
    public IUiDrawer? UiDrawer { get; set; }

    /// <summary>Text service for UI drawing and tools; available once the window is up.</summary>
    public ITextRenderer? Text => _text;

    /// <summary>Frame counters of this run.</summary>
    public FrameStats Stats => _stats;

    /// <summary>Where the reference screen sits in the window now.</summary>
    public Letterbox Letterbox => Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth,
        GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>The sound backend in use once the host runs (the silent one when there is no device).</summary>
    public IAudioBackend? AudioBackend => _audio;

    /// <summary>Real seconds since the first frame.</summary>
    public double RunSeconds => _runClock.Elapsed.TotalSeconds;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path) => _pendingScreenshot = path;

    /// <summary>Switches between a window and borderless fullscreen, and tells the game.</summary>
    public void ToggleFullscreen() => _runtime.Screen.FullScreen = !_graphics.IsFullScreen;

    // The game's wish (its option, the player's F11) is the screen state's flag; the window follows it here.
    private void ApplyFullscreenWish()
    {
        if (_runtime.Screen.FullScreen == _graphics.IsFullScreen) return;

        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        else
        {
            _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }

        _resizing = true;
        _graphics.ApplyChanges();
        _resizing = false;
    }

    /// <inheritdoc />
    protected override void Initialize()
    {
        _audio = _options.Sound ? MonoGameAudioBackend.CreateOrSilent() : new NullAudioBackend();
        Nimbrel.Engine.Audio.Audio.Use(_audio);
        if (_options.Icon is not null) WindowIcon.TryApply(Window.Handle, _options.Icon);
        base.Initialize();
    }

    /// <inheritdoc />
    protected override void BeginRun()
    {
        _runClock.Restart();
        base.BeginRun();
    }

    /// <inheritdoc />
    protected override void LoadContent()
    {
        _batch = new QuadBatch(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice);
        _fonts = FontLibrary.Load(FontLibrary.DefaultFolder);
        _text = new TextRenderer(_fonts, _batch);
        _world = new WorldRenderer(_batch, _textures, _text);
        _ui = new DrawContext(_batch, _textures, _text, _world.White);
        TouchPanel.DisplayWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
        TouchPanel.DisplayHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
        _canvases = new UI.UiCanvasDrawer(_batch, _textures);
        // Applied by the first update: a mode change made while the content loads does not reach the window.
        if (_options.Fullscreen) _runtime.Screen.FullScreen = true;
    }

    /// <inheritdoc />
    protected override void UnloadContent()
    {
        _textures?.Dispose();
        _fonts?.Dispose();
        _batch?.Dispose();
    }

    /// <inheritdoc />
    protected override void Update(GameTime gameTime)
    {
        HandleHostKeys();
        ApplyFullscreenWish();
        FollowWindowSize();
        _runtime.IsFocused = IsActive;
        _input.Feed(_runtime.Input, Letterbox, IsActive);
        _runtime.RunFrame(FrameTiming.Clamp(gameTime.ElapsedGameTime.TotalSeconds));
        if (_runtime.QuitRequested) Exit();
        if (_options.QuitAfterSeconds > 0f && RunSeconds >= _options.QuitAfterSeconds) Exit();
        base.Update(gameTime);
    }

    /// <inheritdoc />
    protected override void Draw(GameTime gameTime)
    {
        if (_batch is null || _world is null || _ui is null || _textures is null || _text is null) return;
        var pp = GraphicsDevice.PresentationParameters;
        var letterbox = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        _text.Letterbox = letterbox;
        // After a switch to or from fullscreen the device can keep the old viewport, which would draw into a corner.
        var viewport = GraphicsDevice.Viewport;
        if (viewport.Width != pp.BackBufferWidth || viewport.Height != pp.BackBufferHeight)
        {
            GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        var camera = Camera.Main;
        var background = ColorConvert.Opaque(camera?.BackgroundColor ?? Color.Black);
        // PERF: a clear costs the software rasteriser next to nothing, a full-window quad a whole pass; the quad
        // is needed only when bars of black frame the picture.
        var filled = letterbox.X == 0 && letterbox.Y == 0 && letterbox.Width == pp.BackBufferWidth && letterbox.Height == pp.BackBufferHeight;
        GraphicsDevice.Clear(filled ? background : Microsoft.Xna.Framework.Color.Black);
        _batch.Begin(pp.BackBufferWidth, pp.BackBufferHeight, new Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height));
        if (!filled)
        {
            _batch.DrawQuad(_textures.Get(_world.White), new Vector2(letterbox.X, letterbox.Y), new Vector2(letterbox.X + letterbox.Width, letterbox.Y),
                new Vector2(letterbox.X, letterbox.Y + letterbox.Height), new Vector2(letterbox.X + letterbox.Width, letterbox.Y + letterbox.Height),
                Vector2.Zero, Vector2.One, background);
        }
        if (camera is not null) _world.Draw(camera, letterbox);

        _ui.Begin(letterbox);
        try
        {
            _canvases?.Draw(_ui);
            UiDrawer?.Draw(_ui);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"UI drawing failed: {e}");
            _canvases = null;
            UiDrawer = null;
        }

        _batch.Flush();
        if (_stats.Frames % 120 == 0) _textures.Sweep();
        TakeScreenshots();
        if (_stats.Tick() && _options.ReportFrameRate) Log.Info("[Host] " + _stats.Describe());
        base.Draw(gameTime);
        // Virtual screens ignore vertical sync, so the cap applies with it too; a real display's blank then paces both.
        if (_options.LimitFrameRate) _limiter.Wait(_runtime.Quality.TargetFrameRate > 0 ? _runtime.Quality.TargetFrameRate : 60);
    }

    /// <inheritdoc />
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_options.ReportFrameRate) Log.Info("[Host] exit " + _stats.Describe());
        if (ReferenceEquals(Nimbrel.Engine.Audio.Audio.Backend, _audio)) Nimbrel.Engine.Audio.Audio.Use(null);
        _audio?.Dispose();
        _audio = null;
        base.OnExiting(sender, args);
    }

    private void TakeScreenshots()
    {
        if (_pendingScreenshot is not null)
        {
            Screenshot.SaveBackBuffer(GraphicsDevice, _pendingScreenshot);
            _pendingScreenshot = null;
        }

        if (_options.ScreenshotPath is not null && !_scriptedShotTaken && RunSeconds >= _options.ScreenshotAfterSeconds)
        {
            _scriptedShotTaken = true;
            var saved = Screenshot.SaveBackBuffer(GraphicsDevice, _options.ScreenshotPath);
            if (_options.QuitAfterScreenshot)
            {
                if (!saved) Environment.ExitCode = 2;
                Exit();
            }
        }
    }

    private void HandleHostKeys()
    {
        var keys = Keyboard.GetState();
        bool Pressed(Keys k) => keys.IsKeyDown(k) && !_previousKeys.IsKeyDown(k);
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (IsActive && (Pressed(Keys.F11) || (alt && Pressed(Keys.Enter)))) ToggleFullscreen();
        if (IsActive && Pressed(Keys.F12)) RequestScreenshot(Screenshot.DefaultPath(++_screenshotCount));
        _previousKeys = keys;
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        FollowWindowSize();
    }

    // The back buffer always takes the window's real size, fullscreen or not: a bare X server without a window
    // manager never resizes the window for fullscreen, and a buffer of the display's size would then be shown
    // squeezed into (and cut off by) the old window area. Checked every frame, because a window manager may
    // resize the window a few frames after the switch.
    private void FollowWindowSize()
    {
        var bounds = Window.ClientBounds;
        int width = bounds.Width, height = bounds.Height;
        // PERF: one X round trip, only in fullscreen, where SDL's own figure can be wrong.
        if (_graphics.IsFullScreen && X11WindowSize.TryGet(Window.Handle, out var realWidth, out var realHeight))
        {
            width = realWidth;
            height = realHeight;
        }

        if (width <= 0 || height <= 0) return;
        var pp = GraphicsDevice.PresentationParameters;
        if (width == pp.BackBufferWidth && height == pp.BackBufferHeight) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        _resizing = false;
        TouchPanel.DisplayWidth = width;
        TouchPanel.DisplayHeight = height;
    }
}
