using Emberstaff.Platform.Engine;

namespace Emberstaff.Shell;

/// <summary>The bottom tab bar: each tab shows its panel and hides the other five.</summary>
public sealed class TapManager : Behaviour
{
    public SceneObject? Upgrade;
    public SceneObject? Spell;
    public SceneObject? Pet;
    public SceneObject? Staves;
    public SceneObject? Artifact;
    public SceneObject? Skin;

    public void OnClick_Upgrade() => Show(Upgrade);

    public void OnClick_Spell() => Show(Spell);

    public void OnClick_Pet() => Show(Pet);

    public void OnClick_Staves() => Show(Staves);

    public void OnClick_Artifact() => Show(Artifact);

    public void OnClick_Skin() => Show(Skin);

    /// <summary>Hides every panel.</summary>
    public void OnClick_Boss() => Show(null);

    // the others are hidden first, so the panel shown refreshes last and nothing hidden refreshes at all
    private void Show(SceneObject? panel)
    {
        foreach (var p in new[] { Upgrade, Spell, Pet, Staves, Artifact, Skin })
        {
            if (p != null && p != panel)
            {
                p.SetActive(false);
            }
        }

        panel?.SetActive(true);
    }
}
