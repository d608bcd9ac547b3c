using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Emberstaff.Floor;

/// <summary>
/// A 540 × 960 window that draws, every frame, 200 rotated sprites and 20 Hangul strings at the game's logical
/// 1080 × 1920 through one scale matrix into the back buffer, the way the game's renderer does. It paces itself
/// to 60 frames a second by sleeping (as the game does where vertical sync does not hold), or runs uncapped.
/// It prints the same "ready" and "frame-stats:" lines as the game's window, so one script reads both.
/// </summary>
public sealed class FloorGame : Game
{
    private const int Width = 1080;
    private const int Height = 1920;
    private const int Sprites = 200;
    private const int Texts = 20;

    // logical units: about a monster's size in the game, so the floor shades about as many pixels as the measured one
    private const int SpriteSize = 140;
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly FloorOptions options;
    private readonly GraphicsDeviceManager graphics;
    private readonly Stopwatch clock = new();
    private SpriteBatch? batch;
    private Texture2D? sprite;
    private FontSystem? fonts;
    private SpriteFontBase? font;
    private long frames;
    private double drawMs;
    private long nextFrame;
    private bool ready;
    private volatile bool terminate;
    private readonly PosixSignalRegistration term;

    public FloorGame(FloorOptions options)
    {
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            PreferMultiSampling = false,
            PreferredBackBufferWidth = Width / 2,
            PreferredBackBufferHeight = Height / 2,
        };
        IsFixedTimeStep = false;
        Window.Title = "Emberstaff floor";

        // a benchmark ends it with SIGTERM: close as the game does, printing the frame line
        term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            terminate = true;
        });
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        sprite = Disc(GraphicsDevice, SpriteSize);
        fonts = new FontSystem();
        fonts.AddFont(File.ReadAllBytes(options.Font));
        font = fonts.GetFont(40);
        clock.Start();
        nextFrame = Stopwatch.GetTimestamp();
    }

    protected override void Update(GameTime gameTime)
    {
        if (!ready && frames > 0)
        {
            ready = true;
            Console.Out.WriteLine("ready");

            // the same line the game's window logs, so one script reads both
            var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"First frame shown {sinceStart.TotalMilliseconds:0} ms after the process started"));
        }

        if (terminate || (options.ExitAfter is { } after && clock.Elapsed.TotalSeconds >= after))
        {
            Exit();
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var started = Stopwatch.GetTimestamp();
        var t = (float)clock.Elapsed.TotalSeconds;
        GraphicsDevice.Clear(Color.Black);
        var scale = GraphicsDevice.Viewport.Height / (float)Height;
        batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone, null, Matrix.CreateScale(scale, scale, 1f));
        var origin = new Vector2(sprite!.Width / 2f, sprite.Height / 2f);
        for (var i = 0; i < Sprites; i++)
        {
            // spread over the screen, each turning at its own pace
            var x = ((i * 97) % Width) + (MathF.Sin(t + i) * 20f);
            var y = ((i * 211) % Height) + (MathF.Cos(t + i) * 20f);
            batch.Draw(sprite, new Vector2(x, y), null, new Color(255, 200 - (i % 100), 120 + (i % 120)), t * (1 + (i % 5)), origin, 1f, SpriteEffects.None, 0f);
        }

        for (var i = 0; i < Texts; i++)
        {
            var label = string.Create(CultureInfo.InvariantCulture, $"데미지 {i * 123.45f:0.00}A 공격력 Lv. {i}");
            batch.DrawString(font, label, new Vector2(40, 80 + (i * 90)), Color.White);
        }

        batch.End();
        frames++;
        drawMs += Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (!options.Uncapped)
        {
            Pace();
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        var seconds = clock.Elapsed.TotalSeconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame-stats: frames={frames} fps={(seconds > 0 ? frames / seconds : 0):0.0} draw={(frames > 0 ? drawMs / frames : 0):0.000}ms"));
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            term.Dispose();
            batch?.Dispose();
            sprite?.Dispose();
            fonts?.Dispose();
        }

        base.Dispose(disposing);
    }

    // sleeps to the next 1/60 s deadline; deadlines advance by whole frames, so the rate holds at 60
    private void Pace()
    {
        var period = (long)(FrameSeconds * Stopwatch.Frequency);
        nextFrame += period;
        var now = Stopwatch.GetTimestamp();
        if (nextFrame < now - period)
        {
            nextFrame = now;
            return;
        }

        var spare = (nextFrame - now) / (double)Stopwatch.Frequency;
        if (spare > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(spare));
        }
    }

    // a soft disc, premultiplied, like the game's round sprites
    private static Texture2D Disc(GraphicsDevice device, int size)
    {
        var pixels = new Color[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt(((x - r + 0.5f) * (x - r + 0.5f)) + ((y - r + 0.5f) * (y - r + 0.5f))) / r;
                var a = Math.Clamp(1f - d, 0f, 1f);
                pixels[(y * size) + x] = new Color(a, a * 0.8f, a * 0.5f, a);
            }
        }

        var texture = new Texture2D(device, size, size);
        texture.SetData(pixels);
        return texture;
    }
}
