-- Known devices: only the hash of each key a device was handed at a sign-in.
CREATE TABLE device_keys (
    id         INTEGER PRIMARY KEY AUTOINCREMENT,
    user_id    BIGINT      NOT NULL REFERENCES users (id),
    key_hash   VARCHAR(64) NOT NULL UNIQUE,
    created_at BIGINT      NOT NULL
);
CREATE INDEX ix_device_keys_user ON device_keys (user_id);
