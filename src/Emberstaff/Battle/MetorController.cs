using System.Numerics;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Battle;

/// <summary>A meteor shower decoration without damage: from its start, a meteor every half second at a random height.</summary>
public sealed class MetorController : Behaviour
{
    public Template? metor;

    public override void Start() => StartCoroutine(Shower());

    private IEnumerator<Wait> Shower()
    {
        while (true)
        {
            if (metor != null)
            {
                var copy = Context.Instantiate(metor);
                var p = Object.Position;
                copy.Position = new Vector3(p.X, p.Y + Random.Range(-1f, 2f), p.Z);
                copy.LocalRotation = Object.Rotation;
            }

            yield return Wait.Seconds(0.5);
        }
    }
}
