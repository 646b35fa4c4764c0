-- The device minimum the boot checks: memory in megabytes and the system version.
return {
  { memory = 3072, systemVersion = 6 },
}
