using Emberstaff.Battle.Pool;
using Emberstaff.Content.Templates;
using Emberstaff.Pets;

namespace Emberstaff.Content.Scene;

/// <summary>The pet manager on the battlefield ("Battlefield/Pets", the pets' parent) and the four pet bullet pools.</summary>
public static class PetsBuilder
{
    public static void Build(SceneParts parts)
    {
        var ctx = parts.Battlefield.Context;
        var pets = ctx.CreateObject("Pets", parts.Battlefield).AddComponent<PetManager>();
        pets.FireElementalObj = PetTemplates.FireElemental;
        pets.IceElementalObj = PetTemplates.IceElemental;
        pets.FoxObj = PetTemplates.Fox;
        pets.MeleeObj = PetTemplates.Melee;
        pets.BoxObj = PetTemplates.Box;

        // a pool the scene's pool list already has (under its own template) is left as it is
        var pool = parts.Managers.Find("ObjectPool")?.GetComponent<ObjectPool>();
        if (pool == null)
        {
            return;
        }

        foreach (var (name, template, count) in PetTemplates.BulletPools)
        {
            if (!pool.objectPool.Exists(p => p.poolItemName == name))
            {
                pool.objectPool.Add(new PooledObject { poolItemName = name, template = template, poolCount = count });
            }
        }
    }
}
