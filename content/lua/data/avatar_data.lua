-- Avatars measured by the load profiler's avatar rows, one description each (the physique's parts and levels).
return {
  { physique = 1001, body = 1, head = 1, arm = 1, leg = 1, foot = 1, eyeball = 1 },
  { physique = 1001, body = 1, head = 1, arm = 2, leg = 1, foot = 1, eyeball = 1 },
}
