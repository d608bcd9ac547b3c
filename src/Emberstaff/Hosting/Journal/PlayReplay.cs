using System.Globalization;
using System.Numerics;
using Emberstaff.Hosting.Headless;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Saves;
using Emberstaff.Services.Features;
using Emberstaff.Shell;

namespace Emberstaff.Hosting.Journal;

/// <summary>
/// Plays a journal again: a game on a copy of the save the play started from, with the play's seed, fed frame by
/// frame with the play's time steps and input, and with the outside world's arrivals (coupon answers, push
/// messages, remote settings, the host's writes to the save) in the frames the play saw them. Ends where the
/// journal ends; <see cref="Differences"/> then compares the save with the play's, key by key.
///
/// Order: <see cref="Open"/> (session made, first scene loaded) → <see cref="Step"/> until it returns false →
/// <see cref="Differences"/> → <see cref="Dispose"/>.
/// </summary>
public sealed class PlayReplay : IPlaySource, IDisposable
{
    private readonly BinaryReader reader;
    private readonly string path;
    private readonly Queue<(string Question, string Answer)> answers = new();
    private readonly Dictionary<int, Action<string>> background = new();
    private readonly Queue<int> saves = new();
    private readonly JournalledRemoteSettings remote;
    private readonly JournalledPush push;
    private IReadOnlyList<SavedValue>? end;

    private PlayReplay(string path, BinaryReader reader, PlayJournalHeader header, GameSession session, JournalledRemoteSettings remote, JournalledPush push)
    {
        this.path = path;
        this.reader = reader;
        Header = header;
        Session = session;
        this.remote = remote;
        this.push = push;
    }

    public PlayJournalHeader Header { get; }

    public GameSession Session { get; }

    /// <summary>Frames read from the journal so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Test hook: the frame (from 1) whose step is left out, to show that a replay that parts is caught.</summary>
    public long? DropFrame { get; init; }

    /// <summary>Why the replay is known to have parted from the play before its end; null while it keeps with it.</summary>
    public string? Parted { get; private set; }

    /// <summary>How the journal ended: null while frames remain.</summary>
    public string? Ending { get; private set; }

    /// <summary>True when the journal holds the save as the play left it, to compare with.</summary>
    public bool HasEnd => end != null;

    /// <summary>The journal's header, or the reason it cannot be read.</summary>
    /// <exception cref="FormatException">Not a journal this game reads.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static PlayJournalHeader Inspect(string journal)
    {
        using var stream = File.OpenRead(journal);
        using var r = new BinaryReader(stream);
        return PlayJournalHeader.Read(r, journal);
    }

    /// <summary>The one line that refuses a journal of another version of the game; null when this one can replay it.</summary>
    public static string? VersionProblem(PlayJournalHeader header, string journal)
    {
        ArgumentNullException.ThrowIfNull(header);
        return header.GameVersion == AppVersion.Current
            ? null
            : $"The play journal {journal} was written by Emberstaff {header.GameVersion}; this is {AppVersion.Current}, whose rules may differ, so it cannot be replayed here.";
    }

    /// <summary>A warning for a journal of this version but another build of its rules (a developer's build, say); null when the same.</summary>
    public static string? BuildWarning(PlayJournalHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        return header.RulesBuild == PlayJournalHeader.CurrentRulesBuild
            ? null
            : $"Note: the journal was written by another build of Emberstaff {header.GameVersion} (rules {header.RulesBuild[..8]} there, {PlayJournalHeader.CurrentRulesBuild[..8]} here); if their rules differ, the replay parts from the play and says where.";
    }

    /// <summary>The save the journal starts from, beside it.</summary>
    public static string StartSaveOf(string journal, PlayJournalHeader header)
    {
        ArgumentNullException.ThrowIfNull(header);
        return Path.Combine(Path.GetDirectoryName(Path.GetFullPath(journal))!, Path.GetFileName(header.StartSave));
    }

    /// <summary>
    /// Opens the game the journal starts with, in <paramref name="dataDir"/> (which gets a copy of the start save):
    /// the play's seed and trusted senders, the replay's services unless <paramref name="services"/> are given
    /// (the window's, for a replay on screen: the remote settings and push client are replaced by the journal's).
    /// </summary>
    /// <exception cref="FormatException">Not a journal this game reads, or one of another version.</exception>
    /// <exception cref="IOException">The journal or the save it starts from cannot be read, or the folder written.</exception>
    public static PlayReplay Open(string journal, string dataDir, LaunchSettings settings, Func<Log, GameServices>? services = null, Log? log = null, long? dropFrame = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var stream = File.OpenRead(journal);
        var r = new BinaryReader(new BufferedStream(stream, 64 * 1024));
        try
        {
            var header = PlayJournalHeader.Read(r, journal);
            if (VersionProblem(header, journal) is { } problem)
            {
                throw new FormatException(problem);
            }

            var start = StartSaveOf(journal, header);
            if (!File.Exists(start))
            {
                throw new FileNotFoundException($"The save the journal starts from, {start}, is missing.", start);
            }

            Directory.CreateDirectory(dataDir);
            var save = SaveLocation.SavePath(dataDir);
            if (File.Exists(save))
            {
                throw new IOException($"{dataDir} holds a save already; a replay starts in a folder of its own.");
            }

            BackupFiles.CopyDatabase(start, save, sync: false);
            settings.TrustedSenders = header.TrustedSenders.ToList();
            settings.DesignerMode = header.DesignerMode;
            var remote = new JournalledRemoteSettings(null);
            var push = new JournalledPush(null);
            var session = GameSession.Create(dataDir, settings, header.Seed, l =>
            {
                var given = services?.Invoke(l) ?? HeadlessGame.DefaultServices(l, settings);
                return new GameServices
                {
                    Audio = given.Audio,
                    Shell = given.Shell,
                    Games = given.Games,
                    RewardedVideo = given.RewardedVideo,
                    RemoteSettings = remote,
                    Push = push,
                };
            }, log);
            var replay = new PlayReplay(journal, r, header, session, remote, push) { DropFrame = dropFrame };
            session.Context.ReplaySource = replay;
            if (header.StartScene == SceneNames.Main)
            {
                session.LoadMainScene();
            }
            else
            {
                session.LoadIntroScene();
            }

            return replay;
        }
        catch
        {
            r.Dispose();
            throw;
        }
    }

    /// <summary>Runs the next frame of the play; false when the journal has no more (see <see cref="Ending"/>).</summary>
    /// <exception cref="FormatException">The journal is damaged.</exception>
    public bool Step()
    {
        if (Ending != null)
        {
            return false;
        }

        var context = Session.Context;
        using var scope = context.Enter();
        while (true)
        {
            if (Peek() is not { } tag)
            {
                Ending = string.Create(CultureInfo.InvariantCulture, $"the journal stops after frame {Frames} without the play's end (the game did not close normally, or the journal reached its size cap)");
                return false;
            }

            reader.ReadByte();
            switch (tag)
            {
                case PlayJournalFormat.Pointer:
                    context.Input.SetPointer(reader.ReadBoolean(), new Vector2(reader.ReadSingle(), reader.ReadSingle()));
                    break;
                case PlayJournalFormat.TapKey:
                    context.Input.SetTapKeyPressed(reader.ReadBoolean());
                    break;
                case PlayJournalFormat.Key:
                    context.Input.SetKey(reader.ReadString(), reader.ReadBoolean());
                    break;
                case PlayJournalFormat.Text:
                    // the play's characters are not kept: stand-ins go into the field, and the deletions
                    context.Input.Type(reader.ReadString());
                    break;
                case PlayJournalFormat.WindowSize:
                    context.Screen.Follow(reader.ReadInt32(), reader.ReadInt32());
                    break;
                case PlayJournalFormat.Focus:
                    context.InBackground = reader.ReadBoolean();
                    break;
                case PlayJournalFormat.StoreWrite:
                    SavedValue.Read(reader).ApplyTo(context.Store);
                    break;
                case PlayJournalFormat.Frame:
                    return RunFrame(reader.ReadSingle());
                case PlayJournalFormat.SameFrame:
                    return RunFrame(lastStep);
                case PlayJournalFormat.End:
                    ReadEnd();
                    return false;
                case PlayJournalFormat.Save:
                    saves.Enqueue(reader.ReadInt32());
                    break;
                default:
                    throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{path} is damaged after frame {Frames} (a record of kind {tag})."));
            }
        }
    }

    /// <summary>Every key that differs between the save now and the play's at its end, said in a line each; empty when they agree.</summary>
    public IReadOnlyList<string> Differences()
    {
        if (end == null)
        {
            return [];
        }

        var differences = new List<string>();
        var now = SavedValue.All(Session.Store).ToDictionary(v => v.Key, StringComparer.Ordinal);
        foreach (var played in end)
        {
            if (!now.Remove(played.Key, out var replayed))
            {
                differences.Add($"{played.Key}: {played} in the play, missing in the replay");
            }
            else if (replayed != played)
            {
                differences.Add($"{played.Key}: {played} in the play, {replayed} in the replay");
            }
        }

        foreach (var extra in now.Values)
        {
            differences.Add($"{extra.Key}: missing in the play, {extra} in the replay");
        }

        return differences;
    }

    /// <summary>The number of keys in the play's save at its end.</summary>
    public int EndKeys => end?.Count ?? 0;

    public string Answer(string question)
    {
        if (answers.TryDequeue(out var recorded) && recorded.Question == question)
        {
            return recorded.Answer;
        }

        Part(string.Create(CultureInfo.InvariantCulture, $"in frame {Frames} the replay asked '{question}', the play {(recorded.Question == null ? "nothing" : "'" + recorded.Question + "'")}"));
        return recorded.Question == question ? recorded.Answer : "0";
    }

    public void ExpectBackground(int call, Action<string> deliver) => background[call] = deliver;

    public string? ArrivedSave()
    {
        if (!saves.TryDequeue(out var number))
        {
            Part(string.Create(CultureInfo.InvariantCulture, $"in frame {Frames} a save came in to the replay, not to the play"));
            return null;
        }

        if (number < 0)
        {
            return null;
        }

        var copy = PlayJournalFormat.SaveCopy(path, number);
        if (!File.Exists(copy))
        {
            Part($"the save that came in to the play, {Path.GetFileName(copy)}, is not beside the journal");
            return null;
        }

        return copy;
    }

    public void Dispose()
    {
        reader.Dispose();
        Session.Dispose();
    }

    private float lastStep = float.NaN;

    private bool RunFrame(float step)
    {
        lastStep = step;
        Frames++;
        var context = Session.Context;
        (ulong Random, double Time)? check = null;
        while (Peek() is { } tag && PlayJournalFormat.IsInFrame(tag))
        {
            reader.ReadByte();
            if (tag == PlayJournalFormat.Check)
            {
                check = (reader.ReadUInt64(), reader.ReadDouble());
            }
            else
            {
                ReadArrival(tag, context);
            }
        }

        if (DropFrame != Frames)
        {
            Session.Loop.Frame(step);
        }

        if (check is { } played && (played.Random != context.Random.Fingerprint || BitConverter.DoubleToInt64Bits(played.Time) != BitConverter.DoubleToInt64Bits(context.Time.Time)))
        {
            Part(string.Create(CultureInfo.InvariantCulture, $"by the end of frame {Frames} (the game clock at {played.Time:0.000} s in the play, {context.Time.Time:0.000} s in the replay{(played.Random != context.Random.Fingerprint ? "; the random numbers drawn differ" : string.Empty)})"));
        }

        if (saves.Count > 0)
        {
            Part(string.Create(CultureInfo.InvariantCulture, $"in frame {Frames} a save came in to the play, not to the replay"));
            saves.Clear();
        }

        if (answers.Count > 0)
        {
            Part(string.Create(CultureInfo.InvariantCulture, $"in frame {Frames} the play asked '{answers.Peek().Question}', the replay did not"));
            answers.Clear();
        }

        return true;
    }

    // posted, so they come in the frame's own drain, where the play met them
    private void ReadArrival(byte tag, GameContext context)
    {
        switch (tag)
        {
            case PlayJournalFormat.Answer:
                answers.Enqueue((reader.ReadString(), reader.ReadString()));
                break;
            case PlayJournalFormat.Background:
                var call = reader.ReadInt32();
                var result = reader.ReadString();
                if (background.Remove(call, out var deliver))
                {
                    context.Dispatcher.Post(() => deliver(result));
                }
                else
                {
                    Part(string.Create(CultureInfo.InvariantCulture, $"in frame {Frames} the play took the result of background work {call}, which the replay never started"));
                }

                break;
            case PlayJournalFormat.Push:
                var message = ReadMessage();
                context.Dispatcher.Post(() => push.Arrive(message));
                break;
            case PlayJournalFormat.Save:
                saves.Enqueue(reader.ReadInt32());
                break;
            case PlayJournalFormat.RemoteSettings:
                var origin = (ConfigOrigin)reader.ReadInt32();
                context.Dispatcher.Post(() => remote.Arrive(origin));
                break;
        }
    }

    private PushMessage ReadMessage()
    {
        var id = reader.ReadString();
        var from = reader.ReadString();
        var title = reader.ReadBoolean() ? reader.ReadString() : null;
        var body = reader.ReadBoolean() ? reader.ReadString() : null;
        var count = reader.ReadInt32();
        var data = new List<KeyValuePair<string, string>>(count);
        for (var i = 0; i < count; i++)
        {
            data.Add(new KeyValuePair<string, string>(reader.ReadString(), reader.ReadString()));
        }

        return new PushMessage(id, from, title, body, data);
    }

    private void ReadEnd()
    {
        var frames = reader.ReadInt64();
        var count = reader.ReadInt32();
        var values = new List<SavedValue>(count);
        for (var i = 0; i < count; i++)
        {
            values.Add(SavedValue.Read(reader));
        }

        end = values;
        Ending = string.Create(CultureInfo.InvariantCulture, $"the play ended after frame {frames}");
        if (frames != Frames)
        {
            Part(string.Create(CultureInfo.InvariantCulture, $"the play ran {frames} frames, the journal holds {Frames}"));
        }
    }

    private void Part(string why) => Parted ??= why;

    // the tag of the next record, left unread; null at the end of the file
    private byte? Peek()
    {
        var stream = reader.BaseStream;
        var next = stream.ReadByte();
        if (next < 0)
        {
            return null;
        }

        stream.Seek(-1, SeekOrigin.Current);
        return (byte)next;
    }
}
