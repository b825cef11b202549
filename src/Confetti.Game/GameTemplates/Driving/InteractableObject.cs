/*
 * Polls each frame for an overlap between a road object's collider and the vehicle's, and reacts
 * to the first one it finds. On start, the handler creates the row of objects and passes each one
 * the same manager, vehicle collider and renderer group through Init. Until Init supplies a
 * collider, the per-frame check returns early. The outcome leaves through the manager's pick or
 * hit event, so scoring or other responses belong in listeners there.
 */
using System.Collections;
using Confetti.Game.GameUtils;
using Confetti.Game.Modules;
using Confetti.Platform.Audio;
using Confetti.Platform.Core;
using Confetti.Platform.Graphics;
using Confetti.Platform.Physics2D;
using Confetti.Platform.Routines;

namespace Confetti.Game.GameTemplates.Driving;

/// <summary>
/// Something on the road: when the vehicle touches it, a pick-up is collected (sound, sparkle) and an obstacle is
/// hit (sound, puff, the vehicle blinks red); either way its picture goes and it reacts only once.
/// </summary>
public class InteractableObject : Behaviour
{
    public Collider2D? _selfInteractionCol;
    public SceneObject? _graphics;
    public AudioClip? _pickUpSound, _hitSound;
    public ParticleEmitter? _pickUpParticle, _hitParticle;

    DTLManager? _manager;
    Collider2D? _vehicleInteractionCol;
    SpriteRendererGroup? _spriteRendererGroup;
    bool _isPickable, _processed;

    public bool IsProcessed => _processed;
    public bool IsPickable => _isPickable;

    public void Init(DTLManager? manager, Collider2D? interactionCollider, SpriteRendererGroup? spriteRendererGroup, bool isPickable)
    {
        _manager = manager;
        _vehicleInteractionCol = interactionCollider;
        _spriteRendererGroup = spriteRendererGroup;
        _isPickable = isPickable;
    }

    protected override void OnFrame()
    {
        // An inactive vehicle collider only postpones the reaction: the object stays unprocessed
        // and can still be touched later.
        if (_processed || _selfInteractionCol == null || _vehicleInteractionCol == null || !_vehicleInteractionCol.IsActive) return;
        if (!_selfInteractionCol.Overlaps(_vehicleInteractionCol)) return;
        if (_isPickable)
        {
            if (_pickUpSound != null) Shell.PlaySound(_pickUpSound);
            _pickUpParticle?.Burst(_pickUpParticle.BurstCount);
        }
        else
        {
            if (_hitSound != null) Shell.PlaySound(_hitSound);
            _hitParticle?.Burst(_hitParticle.BurstCount);
            StartRoutine(PlayBlinkEffectCoroutine());
        }
        // The blink routine runs on this behaviour, so only _graphics is switched off here.
        _graphics?.SetActive(false);
        if (_isPickable) _manager?.OnPickObject.Invoke();
        else _manager?.OnHitObject.Invoke();
        _processed = true;
    }

    public IEnumerator PlayBlinkEffectCoroutine()
    {
        if (_spriteRendererGroup == null) yield break;
        // Red at i = 0 and 2, white at 1 and 3, with three waits of 0.1 s between them; the even
        // count leaves the vehicle white.
        for (int i = 0; i < 4; i++)
        {
            _spriteRendererGroup.Color = i % 2 == 0 ? new Color(1, 0, 0, 1) : Color.White;
            if (i < 3) yield return new WaitSeconds(0.1f);
        }
    }
}

/// <summary>Lays the road's objects out when it starts: one every few units, each in a lane picked at random.</summary>
public class InteractableObjectHandler : Behaviour
{
    public Template[] _interactableObjectPrefabs = [];
    /// <summary>
    /// The two Y values are the exact lane heights, not the ends of a range.
    /// </summary>
    public float _startX, _deltaX = 6f, _minY, _maxY;
    public int _count;
    public bool _isPickable;
    public DTLManager? _manager;
    public SceneObject? _vehicleInteractable;
    public SpriteRendererGroup? _vehicleSpriteRendererGroup;

    protected override void OnStart()
    {
        if (_interactableObjectPrefabs.Length == 0) return;
        // Without a vehicle collider the objects are still laid out, but they never react.
        var vehicleCollider = _vehicleInteractable?.GetComponent<BoxCollider2D>();
        for (int i = 0; i < _count; i++)
        {
            // Prefabs repeat in order: two prefabs and a count of 5 give 0, 1, 0, 1, 0.
            var o = World.Instantiate(_interactableObjectPrefabs[i % _interactableObjectPrefabs.Length], SceneObject);
            o.GetComponent<InteractableObject>()?.Init(_manager, vehicleCollider, _vehicleSpriteRendererGroup, _isPickable);
            o.Transform.Position = new System.Numerics.Vector3(_startX + _deltaX * i, World.Random.Range(0, 2) == 0 ? _minY : _maxY, 0);
        }
    }
}
