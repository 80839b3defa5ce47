using DorivIriver.Core;
using Engine.UI;

namespace DorivIriver.Korvath.UI;

/// <summary>Bullets left, as a row of cartridges and a number.</summary>
public class UIAmmoPanel : UIElement
{
    public Template<UIAmmoItem>? ItemPrefab;
    public RectTransform? SpawnParent;
    public Text? CountText;
    public int AmmoCount = 12;
    public int BulletsPerAmmo = 5;

    readonly List<UIAmmoItem> spawnedAmmo = new();
    public IReadOnlyList<UIAmmoItem> SpawnedAmmo => spawnedAmmo;

    // a cache of the decimal texts so the count changing every shot makes no garbage
    static readonly string[] numbers = Enumerable.Range(0, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void OnInit()
    {
        base.OnInit();
        DeleteAll();
        SpawnAll();
        SetAmmoCount(SignalBus.PlayerAmmoCount.Value);
        SignalBus.PlayerAmmoCount.AddListener(SetAmmoCount);
        SignalBus.PlayerInfiniteAmmo.AddListener(OnPlayerInfinitAmmo);
    }

    // built after the player took an endless gun (a level started alone), the panel must not wait for a change
    protected override void Start()
    {
        if (SignalBus.PlayerInfiniteAmmo.Value) OnPlayerInfinitAmmo(true);
    }

    void SetAmmoCount(int bulletCount)
    {
        if (CountText != null)
            CountText.Value = bulletCount >= 0 && bulletCount < numbers.Length ? numbers[bulletCount] : bulletCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (bulletCount == 0)
        {
            foreach (var item in spawnedAmmo) item.SetState(UIAmmoItem.StateType.Empty);
            return;
        }
        // a broken record of no bullets per cartridge counts each bullet as one
        int filled = bulletCount / Math.Max(1, BulletsPerAmmo);
        for (int j = 0; j < spawnedAmmo.Count; j++)
            spawnedAmmo[j].SetState(j <= filled ? UIAmmoItem.StateType.Fill : UIAmmoItem.StateType.Empty);
    }

    void SpawnAll()
    {
        for (int i = spawnedAmmo.Count; i < AmmoCount; i++)
        {
            var item = SpawnItem();
            if (item != null) spawnedAmmo.Add(item);
        }
    }

    void DeleteAll()
    {
        foreach (var item in spawnedAmmo)
            if (item.Exists()) Destroy(item.SceneObject);
        spawnedAmmo.Clear();
    }

    UIAmmoItem? SpawnItem()
    {
        if (ItemPrefab == null) return null;
        var parent = SpawnParent != null ? (Transform)SpawnParent : Transform;
        return ItemPrefab.Instantiate(parent);
    }

    void OnPlayerInfinitAmmo(bool infinite) => SceneObject.SetActive(!infinite);

    protected override void OnDestroy()
    {
        SignalBus.PlayerAmmoCount.RemoveListener(SetAmmoCount);
        SignalBus.PlayerInfiniteAmmo.RemoveListener(OnPlayerInfinitAmmo);
    }
}
