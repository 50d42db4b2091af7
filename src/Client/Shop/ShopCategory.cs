using System.Numerics;
using Engine.Nodes;
using Scriptables;

namespace Shop;

/// <summary>One category of the shop: its key, analytics name, list and how its pictures show.</summary>
public sealed record ShopCategory(string Title, string SaveId, string EventName, ItemListData List, Vector2 PictureSize, Sprite TabIcon);
