using System.Text;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Hosting.Journal;

/// <summary>
/// The play journal's file: a header (the game's version, the seed, the save the play started from), then one
/// record per outside event in the order the rules met it, and, when the play ended cleanly, every key of the save
/// as it was after the last frame. Binary and little-endian; strings as BinaryWriter writes them.
/// </summary>
public static class PlayJournalFormat
{
    public const int FormatVersion = 1;

    public const string Extension = ".journal";

    /// <summary>The folder of the data folder that holds the journals.</summary>
    public const string FolderName = "journal";

    public static readonly byte[] Magic = Encoding.ASCII.GetBytes("EMBERSTAFF-JOURNAL\n");

    // a frame and its time step; a frame with the same step as the one before it
    public const byte Frame = (byte)'F';
    public const byte SameFrame = (byte)'f';

    // between frames: what the host handed over for the next frame
    public const byte Pointer = (byte)'P';
    public const byte TapKey = (byte)'T';
    public const byte Key = (byte)'K';
    public const byte Text = (byte)'X';
    public const byte StoreWrite = (byte)'W';
    public const byte Focus = (byte)'G';
    public const byte WindowSize = (byte)'V';

    // inside the frame before them: what arrived while it ran
    public const byte Answer = (byte)'A';
    public const byte Background = (byte)'B';
    public const byte Push = (byte)'M';
    public const byte RemoteSettings = (byte)'S';

    // a save imported, restored or pasted: the number of the copy kept beside the journal, or -1 when refused
    public const byte Save = (byte)'I';

    // at the end of every CheckEvery-th frame: the random generator's state and the game clock, so a replay that
    // parts from the play is caught where it parts, even when the save would come out the same
    public const byte Check = (byte)'C';
    public const int CheckEvery = 60;

    // the save's keys after the last frame
    public const byte End = (byte)'Z';


    public static bool IsInFrame(byte tag) => tag is Answer or Background or Push or RemoteSettings or Check or Save;

    /// <summary>The copy of the <paramref name="number"/>-th save that came in during the play of <paramref name="journal"/>.</summary>
    public static string SaveCopy(string journal, int number) =>
        journal[..^Extension.Length] + ".save-" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".db";

    public static string FolderOf(string dataDir) => Path.Combine(dataDir, FolderName);
}

/// <summary>What a journal says about the play before its first frame.</summary>
public sealed record PlayJournalHeader(string GameVersion, int Seed, string StartScene, string StartSave, string StartIdentity, string StartedUtc, IReadOnlyList<string> TrustedSenders, bool DesignerMode)
{
    /// <summary>This build of the rules: the same version built from other sources may play differently.</summary>
    public static string CurrentRulesBuild { get; } = typeof(PlayJournalHeader).Assembly.ManifestModule.ModuleVersionId.ToString("N", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The build of the rules that wrote the journal.</summary>
    public string RulesBuild { get; init; } = CurrentRulesBuild;

    public void Write(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(PlayJournalFormat.Magic);
        writer.Write(PlayJournalFormat.FormatVersion);
        writer.Write(GameVersion);
        writer.Write(Seed);
        writer.Write(StartScene);
        writer.Write(StartSave);
        writer.Write(StartIdentity);
        writer.Write(StartedUtc);
        writer.Write(TrustedSenders.Count);
        foreach (var sender in TrustedSenders)
        {
            writer.Write(sender);
        }

        writer.Write(DesignerMode);
        writer.Write(RulesBuild);
    }

    /// <exception cref="FormatException">Not a play journal, or one of a format this game does not read.</exception>
    public static PlayJournalHeader Read(BinaryReader reader, string path)
    {
        ArgumentNullException.ThrowIfNull(reader);
        try
        {
            var magic = reader.ReadBytes(PlayJournalFormat.Magic.Length);
            if (!magic.AsSpan().SequenceEqual(PlayJournalFormat.Magic))
            {
                throw new FormatException($"{path} is not a play journal of Emberstaff.");
            }

            var format = reader.ReadInt32();
            if (format != PlayJournalFormat.FormatVersion)
            {
                throw new FormatException($"{path} is a play journal of format {format}; this game reads format {PlayJournalFormat.FormatVersion}.");
            }

            var version = reader.ReadString();
            var seed = reader.ReadInt32();
            var scene = reader.ReadString();
            var save = reader.ReadString();
            var identity = reader.ReadString();
            var started = reader.ReadString();
            var count = reader.ReadInt32();
            if (count is < 0 or > 1000)
            {
                throw new FormatException($"{path} has a damaged header.");
            }

            var trusted = new List<string>(count);
            for (var i = 0; i < count; i++)
            {
                trusted.Add(reader.ReadString());
            }

            return new PlayJournalHeader(version, seed, scene, save, identity, started, trusted, reader.ReadBoolean()) { RulesBuild = reader.ReadString() };
        }
        catch (EndOfStreamException e)
        {
            throw new FormatException($"{path} ends inside its header.", e);
        }
    }
}

/// <summary>One key of the save with its type and value, as the journal's end keeps it.</summary>
public readonly record struct SavedValue(string Key, StoreValueKind Kind, int Bits, string? Text)
{
    public static SavedValue Of(SaveStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        var kind = store.KindOf(key) ?? throw new ArgumentException("No key " + key, nameof(key));
        return kind switch
        {
            StoreValueKind.Int => new SavedValue(key, kind, store.GetInt(key), null),
            StoreValueKind.Float => new SavedValue(key, kind, BitConverter.SingleToInt32Bits(store.GetFloat(key)), null),
            _ => new SavedValue(key, kind, 0, store.GetString(key)),
        };
    }

    public static IReadOnlyList<SavedValue> All(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.Keys.Order(StringComparer.Ordinal).Select(k => Of(store, k)).ToArray();
    }

    public void ApplyTo(SaveStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        switch (Kind)
        {
            case StoreValueKind.Int:
                store.SetInt(Key, Bits);
                break;
            case StoreValueKind.Float:
                store.SetFloat(Key, BitConverter.Int32BitsToSingle(Bits));
                break;
            default:
                store.SetString(Key, Text ?? string.Empty);
                break;
        }
    }

    public void Write(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(Key);
        writer.Write((byte)Kind);
        if (Kind == StoreValueKind.Text)
        {
            writer.Write(Text ?? string.Empty);
        }
        else
        {
            writer.Write(Bits);
        }
    }

    public static SavedValue Read(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var key = reader.ReadString();
        var kind = (StoreValueKind)reader.ReadByte();
        return kind == StoreValueKind.Text ? new SavedValue(key, kind, 0, reader.ReadString()) : new SavedValue(key, kind, reader.ReadInt32(), null);
    }

    public override string ToString() => Kind switch
    {
        StoreValueKind.Int => Bits.ToString(System.Globalization.CultureInfo.InvariantCulture),
        StoreValueKind.Float => BitConverter.Int32BitsToSingle(Bits).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => "\"" + Text + "\"",
    };
}
