using Tarrowin.Engine.Physics;
using Tarrowin.Engine.Scene;

namespace BrenvoGames;

/// <summary>
/// Where carried goods are thrown away: a character (not a customer) walking into the bin loses
/// every good but the big UFO fish, which flies into the bin and goes back to its pool.
/// </summary>
public sealed class TrashBin : Building
{
    [FieldInfo("Where discarded goods fly to; without it they vanish at once.")]
    public Transform? DiscardPoint;

    // The bin has no lack list, level or map id: it does not run the base wake-up.
    protected override void Awake() => OnlyTakeOne = false;

    public override void PutSound() => SoundVolumeModule.Instance.PlaySound(11, SoundVolumeModule.SceneGroup, false, 0);

    protected override void OnTriggerEnter(Collider other)
    {
        var role = other.SceneObject.GetComponent<LinkRole>()?.Owner;
        if (role == null || role is Customer) return;
        DiscardItem(role);
    }

    public void DiscardItem(Role role)
    {
        var items = role.Items;
        if (items.Count > 0 && role is Player) PutSound();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.ItemId == SpecialContainer.BigFish) continue;
            items.RemoveAt(i);
            if (DiscardPoint == null || !item.go.IsAlive())
            {
                role.DestroyItem(item);
                continue;
            }
            var t = item.go!.Transform;
            var fly = FlyManager.Instance.GetFlyParams();
            fly.trans = t;
            fly.startPos = t.Position;
            fly.endPos = DiscardPoint.Position;
            fly.druation = 0.5f;
            fly.controllerYDif = 1f;
            fly.callBack = Thrown.For(role, item);
            FlyManager.Instance.AddFlyParam(fly, null);
        }
        role.Discard();
    }

    /// <summary>A thrown good's landing in the bin: its carrier lets it go back to its pool.</summary>
    private sealed class Thrown : FlyLanding<Thrown>
    {
        private Role? _role;
        private Item? _item;

        public static Action For(Role role, Item item)
        {
            var landing = Take();
            landing._role = role;
            landing._item = item;
            return landing.Callback;
        }

        protected override void Land() => _role!.DestroyItem(_item);

        protected override void Forget() => (_role, _item) = (null, null);
    }
}
