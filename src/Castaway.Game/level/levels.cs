using System.Numerics;
using Castaway.Platform;

namespace Castaway.Game;

/// <summary>One level of the table: who plays it, where, what it asks for and how long it gives.</summary>
#pragma warning disable CS8981 // the scene files and stored documents name this type in lower case
public sealed class levels
#pragma warning restore CS8981
{
    public Vector2 PlayerCamOffsetMouseX;
    public GameObject? Player;
    public GameObject? PlayerControls;
    /// <summary>A marker object whose position and rotation the player takes.</summary>
    public Transform? PlayerPos;
    public List<GameObject> EnemyAi = new();
    public int TotalThingsToCollect;
    public int FoodToCollect;
    public int BandegsToCollect;
    public int WaterToCollect;
    public int leafToCollect;
    public int coconutToCollect;
    public int StoneToCollect;
    public int WoodToCollect;
    public int fishToCollect;
    public int Spears;
    public int totalAnimalDeadYOuWant;
    public List<GameObject> TaskeWiseArrows = new();
    public List<GameObject> GProps = new();
    public float Time;
    public string Objective = "";
    public List<GameObject> tasks = new();
    public GameObject? LevelHandler;
    public GameObject? endCutCam;
}
