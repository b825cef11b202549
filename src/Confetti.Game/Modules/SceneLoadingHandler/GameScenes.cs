namespace Confetti.Game.Modules;

/// <summary>Scenes by build index. Index 0 is the splash scene, entered only at launch.</summary>
public enum GameScenes
{
    HomeScene = 1,
    SelectionScene = 2,
    SubSelectionScene = 3,
    GameScene = 4,
    MoreAppsScene = 6,
}

public enum LoadingTransitionType
{
    DefaultTransition = 0,
    FadeTransition = 1,
    CustomTransition1 = 2,
    CustomTransition2 = 3,
    CustomTransition3 = 4,
    CustomTransition4 = 5,
    CustomTransition5 = 6,
}

public static class SceneIndex
{
    public const int Splash = 0;
}
