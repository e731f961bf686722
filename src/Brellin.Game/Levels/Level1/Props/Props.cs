using System.Numerics;
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Feedback;
using Brellin.Engine.Input;
using Brellin.Engine.Rendering;

namespace Brellin.Level1.Stone
{
    /// <summary>A stone on the cell floor: poked in most levels, a close-up in level 4.</summary>
    public sealed class StoneOnTheGround : Component, IPointerDownHandler
    {
        public const int RockstarClicks = 20;

        public ZoomHandler? zoomHandler;
        public FeedbackPlayer? pokeFeedback;
        public int timesClicked;

        public void OnPointerDown(PointerEventData eventData) => Poke();

        public void Poke()
        {
            if (Player.localPlayer?.currentLevel == LoadableLevel.Level4)
            {
                zoomHandler?.Show();
                return;
            }

            pokeFeedback.PlayIfSet();
            timesClicked++;
            if (timesClicked == RockstarClicks)
            {
                Achievements.UnlockAchievement(AchievementKey.ROCKSTAR);
            }
        }
    }

    /// <summary>A flat stone turned over step by step; the last picture uncovers its label.</summary>
    public sealed class StoneUnfold : Component, IPointerDownHandler
    {
        public List<Sprite?> sprites = [];
        public GameObject? label;
        public FeedbackPlayer? onUnfoldFeedback;
        public int currentFoldingState;

        /// <summary>The picture's renderer; the stone's own when not set.</summary>
        public SpriteRenderer? spriteRenderer;

        protected override void OnCreate()
        {
            spriteRenderer ??= GameObject.GetComponent<SpriteRenderer>();

            // A stone without pictures keeps whatever the scene drew.
            if (sprites.Count > 0 && spriteRenderer is not null)
            {
                spriteRenderer.Sprite = sprites[currentFoldingState];
            }

            label?.SetActive(false);
        }

        public bool IsUnfolded => sprites.Count > 0 && currentFoldingState == sprites.Count - 1;

        public void OnPointerDown(PointerEventData eventData) => Unfold();

        public void Unfold()
        {
            if (sprites.Count == 0 || currentFoldingState >= sprites.Count - 1)
            {
                return;
            }

            currentFoldingState++;
            if (spriteRenderer is not null)
            {
                spriteRenderer.Sprite = sprites[currentFoldingState];
            }

            onUnfoldFeedback.PlayIfSet();
            if (IsUnfolded)
            {
                label?.SetActive(true);
                if (GameObject.GetComponent<Image>() is { } hit)
                {
                    hit.RaycastTarget = false;
                }
            }
        }
    }
}

namespace Brellin.Level1.Paper
{
    public enum FoldingState
    {
        Stage1 = 0,
        Stage2 = 1,
        Stage3 = 2,
    }

    /// <summary>A folded sheet opened in two clicks; once open it takes no more clicks.</summary>
    public sealed class PaperUnfold : Component, IPointerDownHandler
    {
        public Sprite? stageTwoSprite;
        public Sprite? stageThreeSprite;
        public SpriteRenderer? paperRenderer;

        /// <summary>The sheet's hit area: a rectangle with an image that takes pointer hits.</summary>
        public Image? paperCollider;
        public FeedbackPlayer? onUnfoldFeedback;
        public FoldingState currentFoldingState = FoldingState.Stage1;

        // The half-open sheet is larger than the folded one: the hit area grows with it.
        public Vector2 unfoldedColliderOffset = new(564, 107);
        public Vector2 unfoldedColliderSize = new(1415, 2000);

        public void OnPointerDown(PointerEventData eventData) => Unfold();

        public void Unfold()
        {
            switch (currentFoldingState)
            {
                case FoldingState.Stage1:
                    if (paperRenderer is not null)
                    {
                        paperRenderer.Sprite = stageTwoSprite;
                    }

                    if (paperCollider?.RectTransform is { } rect)
                    {
                        rect.AnchoredPosition = unfoldedColliderOffset;
                        rect.SizeDelta = unfoldedColliderSize;
                    }

                    currentFoldingState = FoldingState.Stage2;
                    onUnfoldFeedback.PlayIfSet();
                    break;
                case FoldingState.Stage2:
                    if (paperRenderer is not null)
                    {
                        paperRenderer.Sprite = stageThreeSprite;
                    }

                    if (paperCollider is not null)
                    {
                        paperCollider.RaycastTarget = false;
                    }

                    currentFoldingState = FoldingState.Stage3;
                    onUnfoldFeedback.PlayIfSet();
                    break;
            }
        }
    }
}

namespace Brellin.Level1.Background
{
    /// <summary>The cell's backdrop as it looks in the current level.</summary>
    public sealed class ChangeSpritePerLevel : Component
    {
        public Sprite? level1Sprite;
        public Sprite? level2Sprite;
        public Sprite? level3Sprite;
        public Sprite? level4Sprite;
        public Sprite? level5Sprite;
        public SpriteRenderer? spriteRenderer;

        /// <summary>For a backdrop drawn as an interface picture rather than a world sprite.</summary>
        public Image? image;

        /// <summary>The level of the scene this backdrop is built in, for when no player is connected (a still, a test).</summary>
        public LoadableLevel? sceneLevel;

        public Sprite? SpriteForCurrentLevel => (Player.localPlayer?.currentLevel ?? sceneLevel) switch
        {
            LoadableLevel.Level2 => level2Sprite,
            LoadableLevel.Level3 => level3Sprite,
            LoadableLevel.Level4 => level4Sprite,
            LoadableLevel.Level5 => level5Sprite,
            _ => level1Sprite,
        };

        protected override void OnStart()
        {
            if ((spriteRenderer ?? GameObject.GetComponent<SpriteRenderer>()) is { } target)
            {
                target.Sprite = SpriteForCurrentLevel;
            }
            else if ((image ?? GameObject.GetComponent<Image>()) is { } picture)
            {
                picture.Sprite = SpriteForCurrentLevel;
            }
        }
    }

    /// <summary>The chest's lock: its close-up in level 1; in later levels the in-game menu's view of the current level.</summary>
    public sealed class LockTrigger : Component, IPointerClickHandler
    {
        public ZoomHandler? zoomHandler;

        /// <summary>Bound to the in-game menu's "show the current level's view" where a scene has that menu.</summary>
        public SceneEvent showCurrentLevelView = new();

        public void OnPointerClick(PointerEventData eventData) => Open();

        public void Open()
        {
            if (Player.localPlayer?.currentLevel == LoadableLevel.Level1)
            {
                zoomHandler?.Show();
                return;
            }

            showCurrentLevelView.Invoke();
        }
    }
}
