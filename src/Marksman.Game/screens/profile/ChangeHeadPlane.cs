/*
 * Lets the player pick a head picture from a grid and reports the pick to the player service on
 * closing. UpdateHeadImageContainer must run after OnCreate, which loads the pictures and finds
 * the grid; it builds missing cells and marks the current head. A pressed HeadIconItem calls back
 * through the static instacne, which records the target and moves the mark. Closing compares
 * target with current and brings the profile's main plane back. ChangeWeaponPlane stands apart and
 * shares only that way back.
 */
using Marksman.Engine;

namespace Marksman.Game;

#pragma warning disable IDE1006 // names as the screens know them
/// <summary>The head chooser: one cell per head picture; the choice is applied when the chooser closes.</summary>
public sealed class ChangeHeadPlane : Component
{
    public static ChangeHeadPlane? instacne => WorldInstance<ChangeHeadPlane>.Current;

    UiButton? _backBtn;
    Transform? _headImageContainer;
    public Template? _headIconItemPrefab;
    readonly List<HeadIconItem> _headIconItemList = [];
    List<Sprite> _headSpriteList = [];
    public int _currentHeadIndex, _targetHeadIndex;

    public IReadOnlyList<HeadIconItem> Items => _headIconItemList;

    protected override void OnCreate()
    {
        WorldInstance<ChangeHeadPlane>.Set(this);
        _backBtn = GameUtility.FindDeepChild<UiButton>(Transform, "Button_Back");
        _headImageContainer = GameUtility.FindDeepChild(Transform, "GridLayoutGroup_HeadImageContainer");
        _headSpriteList = ResourceManager.GetInstance().GetHeadSprites();
        _backBtn?.OnClick.AddListener(OnClickClose);
    }

    protected override void OnDestroy() => WorldInstance<ChangeHeadPlane>.Clear(this);

    public void UpdateHeadImageContainer()
    {
        // Both indices start equal, so closing without a pick sends nothing. The archive's index
        // is used only when there is no player service.
        _currentHeadIndex = _targetHeadIndex = PlayFabManager.instance?.GetHeadIconIndex(false) ?? ArchiveData.GetInstance().GetSelfHeadSpriteIndex();
        // Cells are kept between openings and only the shortfall is built: with 10 pictures the
        // first call makes 10 cells, the next none.
        while (_headIconItemList.Count < _headSpriteList.Count && _headIconItemPrefab != null && _headImageContainer != null)
        {
            var cell = _headIconItemPrefab.Instantiate(World);
            cell.Transform.SetParent(_headImageContainer, false);
            cell.Transform.LocalScale = System.Numerics.Vector3.One;
            var item = cell.GetComponent<HeadIconItem>();
            // The list has not grown here, so without this break the loop would create cells
            // forever.
            if (item == null) break;
            _headIconItemList.Add(item);
        }
        for (int k = 0; k < _headSpriteList.Count && k < _headIconItemList.Count; k++)
        {
            _headIconItemList[k].GameObject.SetActive(true);
            // Head numbers start at 1 while the lists start at 0, so the picture at position 0 is
            // head 1.
            _headIconItemList[k].Init(k + 1, _headSpriteList[k], _currentHeadIndex);
        }
    }

    public void OnChooseHeadSprite(int index)
    {
        // Only the target moves; _currentHeadIndex keeps the value from opening for the comparison
        // in OnClickClose.
        _targetHeadIndex = index;
        foreach (var item in _headIconItemList) item.ShowChoose(index);
    }

    public void OnClickClose()
    {
        // Picking another head and then the first one again leaves the two equal, so no change is
        // sent.
        if (_targetHeadIndex != _currentHeadIndex) PlayFabManager.instance?.ChangeHeadIconIndex(_targetHeadIndex);
        SelfProfile.instance?.ShowSelfInfoPlane();
        GameObject.SetActive(false);
    }
}

/// <summary>One head picture of the chooser, with its selection mark.</summary>
public sealed class HeadIconItem : Component
{
    UiImage? _headImg;
    GameObject? _chooseImg;
    UiButton? _chooseBtn;
    public int _imageIndex;

    public UiButton? Button => _chooseBtn;

    protected override void OnCreate()
    {
        _headImg = GameUtility.FindDeepChild<UiImage>(Transform, "Image_Head");
        _chooseImg = GameUtility.FindDeepChild(Transform, "Image_Choose")?.GameObject;
        // The button may be a named child or sit on the cell's own object; the child is preferred.
        _chooseBtn = GameUtility.FindDeepChild<UiButton>(Transform, "Button_Choose") ?? GetComponent<UiButton>();
        _chooseBtn?.OnClick.AddListener(OnClickChooseBtn);
    }

    public void Init(int index, Sprite headSprite, int selectedIndex)
    {
        if (_headImg != null) _headImg.Sprite = headSprite;
        // Must be set before ShowChoose, which compares this index with the selected one.
        _imageIndex = index;
        ShowChoose(selectedIndex);
    }

    public void ShowChoose(int selectedIndex) => _chooseImg?.SetActive(_imageIndex == selectedIndex);

    public void OnClickChooseBtn() => ChangeHeadPlane.instacne?.OnChooseHeadSprite(_imageIndex);
}

/// <summary>The weapon page: an empty placeholder with one empty row.</summary>
public sealed class ChangeWeaponPlane : Component
{
    Transform? _weaponContent;
    public Template? _weaponItemPrefab;
    readonly List<GameObject> _profileWeaponItemList = [];

    protected override void OnCreate() => _weaponContent = GameUtility.FindDeepChild(Transform, "GridLayoutGroup_WeaponContent");

    protected override void OnEnable()
    {
        // The count test keeps the row from the first enable, so enabling the page again adds no
        // second one.
        while (_profileWeaponItemList.Count < 1 && _weaponItemPrefab != null && _weaponContent != null)
        {
            var row = _weaponItemPrefab.Instantiate(World);
            row.Transform.SetParent(_weaponContent, false);
            _profileWeaponItemList.Add(row);
        }
    }

    public void OnClickBack()
    {
        SelfProfile.instance?.ShowSelfInfoPlane();
        GameObject.SetActive(false);
    }
}
#pragma warning restore IDE1006
