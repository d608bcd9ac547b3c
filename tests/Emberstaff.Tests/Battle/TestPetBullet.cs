using Emberstaff.Battle;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Tests.Battle;

/// <summary>A pet bullet as the pets make them: something that carries a damage.</summary>
internal sealed class TestPetBullet : Behaviour, IPetBulletDamage
{
    public double Damage { get; set; }
}
