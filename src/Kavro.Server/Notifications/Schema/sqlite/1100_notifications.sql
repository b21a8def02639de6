CREATE TABLE notifications (
    id         INTEGER PRIMARY KEY AUTOINCREMENT,
    text       VARCHAR(500) NOT NULL,
    created_at BIGINT       NOT NULL
);
