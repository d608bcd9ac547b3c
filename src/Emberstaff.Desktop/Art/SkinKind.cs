namespace Emberstaff.Desktop.Art;

/// <summary>The mage's looks, in the order of the skin list.</summary>
internal enum SkinKind
{
    Mage,
    Knight,
    Death,
    Oni,
    Dog,
    DogKing,
    Merlin,
    GlimVane,
}
