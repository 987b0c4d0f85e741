using Vantor.Engine;
using Vantor.Engine.UI;
using Vantor.Game.Data;

namespace Vantor.Game.Screens;

/// <summary>Labels one plane button of plane selection with its plane's picture and name.</summary>
public sealed class BtnPlane : Component
{
    public int planeId;
    /// <summary>The button's pictures by plane id; a button may hold only its own plane's.</summary>
    public GameObject?[] planeObjs = [];
    public Text textDesc = null!;

    /// <summary>The lock shown over a plane the player cannot fly yet.</summary>
    public GameObject? lockObj;

    public override void Start()
    {
        for (int i = 0; i < planeObjs.Length; i++)
        {
            planeObjs[i]?.SetActive(i == planeId);
        }
        var statsManager = World.Service<StatsManager>()!;
        textDesc.Value = statsManager.GetStatsPlanesById(planeId).desc;
        lockObj?.SetActive(!PlaneSelect.IsAvailable(planeId, statsManager.GetStatsPlanesById(planeId), World.Service<Storage>()!.saveData.highScore));
    }
}
