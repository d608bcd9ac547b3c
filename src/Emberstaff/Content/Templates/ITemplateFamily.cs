namespace Emberstaff.Content.Templates;

/// <summary>
/// A family of pool templates (shots, spells, monsters, pet bullets …). Every non-abstract family in the library with
/// a parameterless constructor is found and asked to register its templates when a scene's pools are built, so a
/// subsystem adds its own templates by adding a family, without touching anyone else's file.
/// </summary>
public interface ITemplateFamily
{
    void Register(TemplateRegistry registry, ContentData data);
}
