/*
 * Holds the deck that ContentData reads from artifacts.json, and checks it before the loaded
 * content is handed out. Validate stops at the first broken rule with a ContentException, so one
 * run reports one mistake. Entry order is not checked.
 */
namespace Emberstaff.Content;

/// <summary>The artifact deck: eight entries in draw order, each with its ownership key, picture, display name and weight.</summary>
public sealed class ArtifactDeckData
{
    public List<ArtifactEntryData> Deck { get; init; } = new();

    internal void Validate(string file)
    {
        // With the known-name and no-repeat checks below, an equal count proves that each artifact
        // appears exactly once, so none can be missing.
        if (Deck.Count != State.SaveKeys.ArtifactNames.Length)
        {
            throw new ContentException($"{file}: \"deck\" needs {State.SaveKeys.ArtifactNames.Length} entries, one per artifact (found {Deck.Count})");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        // A long, because eight int weights near the int maximum would overflow an int sum and
        // could slip past the range check.
        long total = 0;
        for (var i = 0; i < Deck.Count; i++)
        {
            var e = Deck[i];
            var where = $"{file}: deck[{i}]";
            // The match is exact, including case.
            if (Array.IndexOf(State.SaveKeys.ArtifactNames, e.ArtifactName) < 0)
            {
                throw new ContentException($"{where}: \"artifactName\" \"{e.ArtifactName}\" is not one of the eight artifacts");
            }

            if (!seen.Add(e.ArtifactName))
            {
                throw new ContentException($"{where}: \"artifactName\" \"{e.ArtifactName}\" appears twice");
            }

            if (string.IsNullOrWhiteSpace(e.ArtifactAtalsName))
            {
                throw new ContentException($"{where}: \"artifactAtalsName\" is empty");
            }

            if (string.IsNullOrWhiteSpace(e.ItemName_kor))
            {
                throw new ContentException($"{where}: \"itemName_kor\" is empty");
            }

            // Zero passes here, but a deck of only zeros fails the total check below.
            if (e.ArtifactWeight < 0)
            {
                throw new ContentException($"{where}: \"artifactWeight\" must be 0 or more (found {e.ArtifactWeight})");
            }

            total += e.ArtifactWeight;
        }

        // the draw scales a float by the total: past 2^24 neighbouring targets can no longer be told apart
        if (total is < 1 or > 1 << 24)
        {
            throw new ContentException($"{file}: the weights must add up to between 1 and 16777216 (found {total})");
        }
    }
}
