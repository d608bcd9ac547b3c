using Emberstaff.Battle;
using Emberstaff.Battle.Pool;
using Emberstaff.Platform.Engine;

namespace Emberstaff.Progression;

/// <summary>The chest's popup: its close button gives the chest back to its pool and removes the popup.</summary>
public sealed class ChestPopUpController : Behaviour
{
    public ChestController? ChestController;

    public void InitPopUp(ChestController chestcontroller)
    {
        ChestController = chestcontroller;
        chestcontroller.isClick = true;
    }

    public void Onclick_ClosePopUp()
    {
        if (ChestController != null)
        {
            ObjectPool.Instance?.PushToPool(PoolNames.ChestBox, ChestController.Object);
        }

        Context.Destroy(Object);
    }
}
