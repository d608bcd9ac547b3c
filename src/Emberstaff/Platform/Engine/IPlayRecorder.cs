using System.Numerics;
using Emberstaff.Platform.Services;

namespace Emberstaff.Platform.Engine;

/// <summary>
/// Hears everything from outside the rules that a play depends on, in the order the rules meet it: each frame's
/// time step, the input the host hands over between frames, and what arrives from other threads, files and
/// services while a frame runs. Written by the window's play journal, so the play can be run again exactly.
/// Called on the main thread only.
/// </summary>
public interface IPlayRecorder
{
    void FrameStarted(float unscaledSeconds);

    void FrameEnded();

    void Pointer(bool down, Vector2 canvasPosition);

    void TapKey(bool pressed);

    void Key(string key, bool down);

    /// <summary>Characters typed into the focused field (a code or a path, maybe: the journal keeps only stand-ins for them).</summary>
    void Text(string characters);

    /// <summary>The window's size in pixels changed (its shape picks the layout the pointer lands on).</summary>
    void WindowSize(int width, int height);

    /// <summary>The window went to the background (or came back), as <see cref="GameContext.InBackground"/> tells the rules.</summary>
    void Focus(bool inBackground);

    /// <summary>The answer the outside world gave to a question the rules asked (a coupon check, a remote setting).</summary>
    void Answer(string question, string answer);

    /// <summary>The result of the <paramref name="call"/>-th piece of work done in the background, as the rules took it.</summary>
    void BackgroundResult(int call, string result);

    void Push(PushMessage message);

    void RemoteSettings(ConfigOrigin origin);

    /// <summary>
    /// A save came in to replace the one in play (imported, restored, pasted as text): the checked copy about to go
    /// in, which the journal keeps; null when it was refused.
    /// </summary>
    void SaveArrived(string? stagedFile);

    /// <summary>A key of the save written by the host between frames (the window's remembered size, full screen).</summary>
    void StoreWritten(string key);
}

/// <summary>The other side of <see cref="IPlayRecorder"/> during a replay: the answers the rules asked for, as recorded.</summary>
public interface IPlaySource
{
    /// <summary>The recorded answer to <paramref name="question"/>, in the order the rules asked.</summary>
    /// <exception cref="InvalidOperationException">The replay asked another question than the play did: it has parted from it.</exception>
    string Answer(string question);

    /// <summary>The save that came in at this point of the play, as the journal keeps it; null when the play's was refused.</summary>
    string? ArrivedSave();

    /// <summary>Work the play did in the background: its recorded result is handed to <paramref name="deliver"/> in the frame the play took it.</summary>
    void ExpectBackground(int call, Action<string> deliver);
}
