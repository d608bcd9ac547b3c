namespace Emberstaff.Platform.Engine;

/// <summary>Behaviours on an object with a box receive the other box when a contact begins.</summary>
public interface IContactHandler
{
    void OnContactBegin(BoxCollider other);
}
