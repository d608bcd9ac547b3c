using Emberstaff.Battle;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Pets;

/// <summary>Stands where a monster stops and records the pet bullets that touch it.</summary>
public sealed class ContactProbe : Behaviour, IContactHandler
{
    public List<(string Tag, double Damage)> Hits { get; } = new();

    public void OnContactBegin(BoxCollider other)
    {
        if (other.Object.GetComponent<IPetBulletDamage>() is { } bullet)
        {
            Hits.Add((other.Object.Tag, bullet.Damage));
        }
    }
}
