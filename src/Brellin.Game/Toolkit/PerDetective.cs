/*
 * Switches objects or pictures by the local player's detective or by the kind of device. The two
 * detective components work alike: at start they apply the current state, subscribe that same
 * method to the player's OnDetectiveChange and remember the player, so that OnDestroy unsubscribes
 * from the right one. The mobile component acts once at creation and subscribes to nothing.
 */
using Brellin.Engine.Assets;
using Brellin.Engine.Core;
using Brellin.Engine.Platform;
using Brellin.Engine.Rendering;

namespace Brellin;

#pragma warning disable IDE1006, CA2211, CA1051 // Editor-set fields keep their scene names.

/// <summary>Shows its object only to one detective, following the local player's detective.</summary>
public sealed class VisibleForDetective : Component
{
    public Detective visibleFor;

    // The player we subscribed to: it may be replaced by the time we are destroyed.
    private Player? _subscribedTo;

    public void DetectVisibility()
    {
        if (Player.localPlayer is not { } player)
        {
            return;
        }

        // A hidden object can come back, because the subscription ends in OnDestroy and not when
        // the object is switched off.
        GameObject.SetActive(visibleFor == player.detective);
    }

    protected override void OnStart()
    {
        if (Player.localPlayer is not { } player)
        {
            // Nothing is subscribed on this path, so visibility then changes only if other code
            // calls DetectVisibility.
            Logger.Error("Local player not found, skipping visibility handler");
            return;
        }

        DetectVisibility();
        player.OnDetectiveChange += DetectVisibility;
        _subscribedTo = player;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null)
        {
            _subscribedTo.OnDetectiveChange -= DetectVisibility;
            _subscribedTo = null;
        }
    }
}

/// <summary>Swaps its sprite renderer's sprite by the local player's detective.</summary>
public sealed class SpriteForDetective : Component
{
    public Sprite? spriteForRiru;
    public Sprite? spriteForVavAzu;

    private SpriteRenderer? _spriteRenderer;
    /// <summary>
    /// Set right after subscribing; null means OnDestroy has nothing to undo.
    /// </summary>
    private Player? _subscribedTo;

    public void DetectSprite()
    {
        if (_spriteRenderer is null || Player.localPlayer is not { } player)
        {
            return;
        }

        switch (player.detective)
        {
            case Detective.Riru:
                _spriteRenderer.Sprite = spriteForRiru;
                break;
            case Detective.VavAzu:
                _spriteRenderer.Sprite = spriteForVavAzu;
                break;
            default:
                // Anything else keeps the authored picture.
                break;
        }
    }

    protected override void OnStart()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        if (_spriteRenderer is null)
        {
            // Start goes on after this error and still subscribes; DetectSprite returns early
            // while the renderer is null.
            Logger.Error("Sprite for detective needs a sprite renderer", new { name = Name });
        }

        if (Player.localPlayer is not { } player)
        {
            Logger.Error("Local player not found, skipping sprite for detective handler");
            return;
        }

        DetectSprite();
        player.OnDetectiveChange += DetectSprite;
        _subscribedTo = player;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo != null)
        {
            _subscribedTo.OnDetectiveChange -= DetectSprite;
            _subscribedTo = null;
        }
    }
}

/// <summary>On phones and tablets, switches a list of objects on or off once, when created.</summary>
public sealed class VisibilityOnMobile : Component
{
    public bool visibleOnMobile;
    public List<GameObject?> gameObjectsToChangeVisibility = [];

    protected override void OnCreate()
    {
        if (!Application.IsMobile)
        {
            return;
        }

        foreach (var target in gameObjectsToChangeVisibility)
        {
            // Empty slots in the list are skipped. Off mobile the loop is not reached, so the
            // objects keep their authored state.
            target?.SetActive(visibleOnMobile);
        }
    }
}
