/*
 * Maps staff levels to sprite names and, on validation, throws a ContentException at the first
 * level from 1 to the given maximum without a usable sprite.
 */
using System.Globalization;

namespace Emberstaff.Content;

/// <summary>The staff pictures by staff level ("1" … "15"), each naming its sprite.</summary>
public sealed class StaffAtlasData
{
    public Dictionary<string, string> Pictures { get; init; } = new();

    internal void Validate(string file, int maxStavesLv)
    {
        for (var level = 1; level <= maxStavesLv; level++)
        {
            // Keys are plain invariant digits, so "01" does not satisfy level 1.
            var key = level.ToString(CultureInfo.InvariantCulture);
            if (!Pictures.TryGetValue(key, out var sprite) || string.IsNullOrWhiteSpace(sprite))
            {
                throw new ContentException($"{file}: the staff picture \"{key}\" is missing");
            }
        }
    }
}
