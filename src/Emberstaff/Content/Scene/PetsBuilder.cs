using Emberstaff.Content.Templates;
using Emberstaff.Pets;

namespace Emberstaff.Content.Scene;

/// <summary>The pet manager on the battlefield ("Battlefield/Pets", the pets' parent) with the five pet templates.</summary>
public static class PetsBuilder
{
    public static void Build(SceneParts parts)
    {
        var pets = parts.Battlefield.Context.CreateObject("Pets", parts.Battlefield).AddComponent<PetManager>();
        pets.FireElementalObj = PetTemplates.FireElemental;
        pets.IceElementalObj = PetTemplates.IceElemental;
        pets.FoxObj = PetTemplates.Fox;
        pets.MeleeObj = PetTemplates.Melee;
        pets.BoxObj = PetTemplates.Box;
    }
}
