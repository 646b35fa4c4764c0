-- The page and item templates the UI manager keeps ready copies of, filled one pool after another at boot.
-- fullPath: the asset path; preloadAmount: copies made ahead (one a frame); cullMaxPerPass, limitAmount: the pool's culling and limit.
return {
  { fullPath = "GUI/prefabs/notice_panel.prefab", preloadAmount = 1 },
  { fullPath = "GUI/prefabs/list_row.prefab", preloadAmount = 3, limitAmount = 20 },
}
