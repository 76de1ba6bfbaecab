using Rollway.Flow;
using Rollway.Platform.Core;
using Rollway.Platform.Render;
using Rollway.SceneSetup;

namespace Rollway.Playfield;

/// <summary>
/// One tile of the track. When placed it draws whether it shows a pickup; during a run it watches the ball
/// and, once the ball is more than 15 beyond it along Z or along X, announces itself to be moved to the head.
/// </summary>
public sealed class LevelItem : Component
{
    public const string Type = "level_item";

    /// <summary>
    /// How far along Z, or along X, the ball must be past a tile before the tile moves on. Along X too: on a long
    /// run along X the tiles behind would stay, and the head of the track come near enough to be seen arriving.
    /// </summary>
    public const float HandBackDistance = 15;

    public SceneObject? powerup;
    public SceneObject? floor;

    private SceneObject? ball;
    private float lengToBall;
    private bool isRemoved;
    private bool gameStart;
    private readonly Color levelColor0 = Color.FromBytes(50, 50, 50);
    private MeshRenderer? floorLook;

    public bool IsRemoved => isRemoved;
    public bool GameStarted => gameStart;
    public float LengToBall => lengToBall;

    protected override void OnCreated()
    {
        ball = Scene.FindWithTag("Ball");
        floorLook = floor?.GetComponent<MeshRenderer>();
        GameController.OnGameHome += OnGameHome;
        GameController.OnGameStart += OnGameStart;
        GameController.OnGameOver += OnGameOver;
    }

    protected override void OnDestroyed()
    {
        GameController.OnGameHome -= OnGameHome;
        GameController.OnGameStart -= OnGameStart;
        GameController.OnGameOver -= OnGameOver;
    }

    private void Init()
    {
        isRemoved = false;
        if (powerup is null) return;
        powerup.SetActive(false);
        if (Scene.Random.Range(0, 8) == 1)
        {
            powerup.SetActive(true);
            powerup.SendMessage("UpdateState");
        }
    }

    protected override void OnFrame()
    {
        if (ball is null || !gameStart) return;
        var ballPosition = ball.Transform.Position;
        if (ballPosition.Y <= -1) return;
        lengToBall = ballPosition.Z - Transform.Position.Z;
        float alongX = ballPosition.X - (Transform.Position.X + TrackLayout.FloorOffsetX);
        if ((lengToBall > HandBackDistance || alongX > HandBackDistance) && !isRemoved)
        {
            isRemoved = true;
            GameController.LevelItemUpdate(SceneObject);
        }
    }

    private void OnGameHome()
    {
        gameStart = false;
        PaintFloor();
    }

    private void OnGameStart()
    {
        gameStart = true;
        PaintFloor();
    }

    private void OnGameOver() => gameStart = false;

    private void PaintFloor()
    {
        if (floorLook is not null) floorLook.Color = levelColor0;
    }
}
