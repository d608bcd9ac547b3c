namespace Emberstaff.State;

/// <summary>
/// The working values of one damage computation, kept by the level table so the panels can show the parts
/// the mage's damage is made of.
/// </summary>
/// <param name="BaseAtk">Base attack B of the player attack level.</param>
/// <param name="StaveDamage">Staff bonus: B times the staff factor.</param>
/// <param name="DamageBonus">The staff bonus as added to the damage (equal to <paramref name="StaveDamage"/>).</param>
/// <param name="SkinBonus">Attack-skin bonus: B times the skins' attack points.</param>
public readonly record struct DamageBreakdown(float BaseAtk, float StaveDamage, float DamageBonus, float SkinBonus);
