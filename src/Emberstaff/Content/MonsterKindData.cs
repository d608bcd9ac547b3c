namespace Emberstaff.Content;

/// <summary>One monster kind: its pool item name, its picture, its size on the battlefield, its contact box and hit tint.</summary>
public class MonsterKindData
{
    public string Name { get; init; } = string.Empty;

    public string Sprite { get; init; } = string.Empty;

    public float Scale { get; init; } = 1f;

    /// <summary>Width and height of the contact box at scale 1, standing on the feet.</summary>
    public float[] Box { get; init; } = [];

    /// <summary>RGBA from 0 to 1.</summary>
    public float[] HitColor { get; init; } = [];

    internal void Validate(string file, string what)
    {
        if (string.IsNullOrWhiteSpace(Name))
        {
            throw new ContentException($"{file}: {what} has no \"name\"");
        }

        if (string.IsNullOrWhiteSpace(Sprite))
        {
            throw new ContentException($"{file}: \"{Name}\" has no \"sprite\"");
        }

        if (!(Scale > 0f && float.IsFinite(Scale)))
        {
            throw new ContentException($"{file}: \"{Name}\" needs a \"scale\" above 0 (found {Scale})");
        }

        if (Box.Length != 2 || !(Box[0] > 0f) || !(Box[1] > 0f))
        {
            throw new ContentException($"{file}: \"{Name}\" needs \"box\" as [width, height] above 0");
        }

        if (HitColor.Length != 4 || Array.Exists(HitColor, c => !(c >= 0f && c <= 1f)))
        {
            throw new ContentException($"{file}: \"{Name}\" needs \"hitColor\" as [r, g, b, a] from 0 to 1");
        }
    }
}
