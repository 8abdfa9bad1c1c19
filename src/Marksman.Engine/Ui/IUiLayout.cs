namespace Marksman.Engine;

/// <summary>A component that places or sizes nodes; the UI runs these top-down before input and drawing.</summary>
internal interface IUiLayout
{
    void LayoutNow();
}
